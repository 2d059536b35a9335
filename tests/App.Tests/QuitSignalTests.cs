/*
 * Starts the client or the standalone service as a child process, waits for log lines that prove
 * it is up, sends the signals and then checks exit code, output and files. Both theories take
 * their rows from the same signal table. The client is pointed at a temporary data folder, so the
 * settings and log it touches are the test's own.
 */
using App.Tests.Support;
using Engine.Settings;

namespace App.Tests;

/// <summary>
/// Ctrl+C and SIGTERM sent to the built client (headless, with its in-process service) and to the standalone
/// configuration service: each ends with the conventional code within a few seconds through its normal quit path,
/// and the client's settings file is left whole.
/// </summary>
public class QuitSignalTests : AppTestBase
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan QuitTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Exit codes follow the shell convention of 128 plus the signal number: SIGTERM is 15, giving
    /// 143, and SIGINT is 2, giving 130. The last row sends a second SIGINT straight after the
    /// first and expects the same code.
    /// </summary>
    public static TheoryData<int[], int> Signals => new()
    {
        { new[] { ChildProcess.SIGTERM }, 143 },
        { new[] { ChildProcess.SIGINT }, 130 },
        { new[] { ChildProcess.SIGINT, ChildProcess.SIGINT }, 130 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void The_headless_client_with_its_service_quits_on_a_signal_and_keeps_its_settings(int[] signals, int exitCode)
    {
        using var data = new TempDirectory();
        var settingsPath = Path.Combine(data.Path, "LarkDale", SettingsStore.DefaultFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(settingsPath)!);
        // Written before the client starts, with one int and one string, so the values read back
        // at the end show that the quit neither lost nor truncated the file.
        File.WriteAllText(settingsPath, """{ "ints": { "probe": 7 }, "floats": {}, "strings": { "name": "kept" } }""");
        using var client = new ChildProcess(ChildProcess.AppDll, new[] { "-batchmode", "-localServicePort", "0" },
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = data.Path });

        Assert.NotNull(client.WaitForLine(l => l.StartsWith("local configuration service listening on"), StartTimeout));
        // Waiting for this second line puts the signal in the middle of a running launch, with the
        // service already listening.
        Assert.NotNull(client.WaitForLine(l => l.StartsWith("fireware file load"), StartTimeout));
        foreach (var signal in signals) client.Signal(signal);

        Assert.True(client.WaitForExit(QuitTimeout), "the client did not quit: " + client.Output);
        Assert.Equal(exitCode, client.ExitCode);
        // Checked for a single signal only: a second one ends the process at once, so this line
        // may not get out first.
        if (signals.Length == 1) Assert.Contains(client.Lines, l => l.EndsWith("received: quitting (again to end at once)"));
        var logFile = Path.Combine(data.Path, "LarkDale", "Logs", "LarkDale.log");
        Assert.Single(client.Lines, l => l == "log file: " + logFile);
        Assert.Contains("local configuration service listening on", File.ReadAllText(logFile));
        if (signals.Length == 1) Assert.Contains("received: quitting (again to end at once)", File.ReadAllText(logFile));
        var settings = SettingsStore.Open(settingsPath);
        Assert.Equal(7, settings.GetInt("probe"));
        Assert.Equal("kept", settings.GetString("name"));
        // Comes after the reopen above, so a file of this name left by the client or by that read
        // would fail the test.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(settingsPath)!, "*.damaged-*"));
    }

    [Theory]
    [MemberData(nameof(Signals))]
    public void The_standalone_service_stops_cleanly_on_a_signal(int[] signals, int exitCode)
    {
        using var service = new ChildProcess(ChildProcess.StandaloneServiceDll, new[] { "--port", "0" });

        Assert.NotNull(service.WaitForLine(l => l.StartsWith("local configuration service listening on"), StartTimeout));
        foreach (var signal in signals) service.Signal(signal);

        Assert.True(service.WaitForExit(QuitTimeout), "the service did not stop: " + service.Output);
        Assert.Equal(exitCode, service.ExitCode);
        // As with the client, two signals in a row give no promise that the farewell line is
        // printed.
        if (signals.Length == 1) Assert.Contains("local configuration service stopping", service.Lines);
    }
}
