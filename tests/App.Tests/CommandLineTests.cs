/*
 * Exercises the command lines in two ways. Usage texts and the service's argument errors are
 * tested on real child processes, where exit code and printed lines are what a user would get. The
 * client's run-time messages are tested in process through the Run helper, which collects the log
 * in a sink and supplies a window opener that yields no window. Tests for busy ports hold a
 * loopback port themselves for the whole run.
 */
using System.Net;
using System.Net.Sockets;
using App.Tests.Support;
using Engine.Logging;

namespace App.Tests;

/// <summary>
/// The command line of the client and of the standalone configuration service as a user meets it: the usage text,
/// bad ports and busy ports, and the lines that explain how a run ended.
/// </summary>
public class CommandLineTests : AppTestBase
{
    /// <summary>
    /// Upper limit for one child process to exit; reaching it fails the test instead of hanging the
    /// suite.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--help")]
    [InlineData("-help")]
    [InlineData("-h")]
    public void The_client_prints_its_usage_and_exits_0(string option)
    {
        using var client = new ChildProcess(ChildProcess.AppDll, new[] { option });

        Assert.True(client.WaitForExit(Timeout));
        Assert.Equal(0, client.ExitCode);
        // Line endings and trailing whitespace are evened out, so the comparison is about the
        // usage text itself and not how the pipe delivered it.
        Assert.Equal(LaunchOptions.Usage().ReplaceLineEndings("\n").TrimEnd(), client.Output.TrimEnd());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void The_service_prints_its_usage_with_defaults_and_exits_0(string option)
    {
        using var service = new ChildProcess(ChildProcess.StandaloneServiceDll, new[] { option });

        Assert.True(service.WaitForExit(Timeout));
        Assert.Equal(0, service.ExitCode);
        Assert.Contains(service.Lines, l => l.Contains("--port N") && l.Contains("(default 18640)"));
        Assert.Contains(service.Lines, l => l.Contains("--content DIR") && l.Contains("ContentHost"));
    }

    /// <summary>
    /// Pairs of arguments and the exact line expected. A value out of range is quoted in the
    /// message, as with 99999 and -1, while a missing value leaves the quoted part out.
    /// </summary>
    public static TheoryData<string[], string> BadServiceCommandLines => new()
    {
        { new[] { "--port", "99999" }, "--port needs a port number from 0 to 65535, not '99999'" },
        { new[] { "--port", "-1" }, "--port needs a port number from 0 to 65535, not '-1'" },
        { new[] { "--port" }, "--port needs a port number from 0 to 65535" },
        { new[] { "--content" }, "--content needs a folder" },
        { new[] { "--verbose" }, "unknown option '--verbose' (--help lists the options)" },
    };

    [Theory]
    [MemberData(nameof(BadServiceCommandLines))]
    public void A_bad_service_command_line_is_one_line_and_exit_code_2(string[] args, string line)
    {
        using var service = new ChildProcess(ChildProcess.StandaloneServiceDll, args);

        Assert.True(service.WaitForExit(Timeout));
        Assert.Equal(2, service.ExitCode);
        // Comparing the whole list also proves that nothing else was printed, such as a stack
        // trace or the usage text.
        Assert.Equal(new[] { line }, service.Lines);
    }

    [Fact]
    public void A_busy_port_stops_the_service_with_one_line_and_exit_code_2()
    {
        // Port 0 lets the system pick a free port; the listener keeps it occupied until the test
        // ends, so the service is certain to find it busy.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        using var service = new ChildProcess(ChildProcess.StandaloneServiceDll, new[] { "--port", port.ToString() });

        Assert.True(service.WaitForExit(Timeout));
        Assert.Equal(2, service.ExitCode);
        Assert.Single(service.Lines, l => l.StartsWith($"cannot listen on 127.0.0.1:{port}: "));
        // The content folder notice may appear too, but any other line fails the test and is shown
        // as its message.
        Assert.All(service.Lines, l => Assert.True(l.StartsWith("cannot listen") || l.StartsWith("content host folder"), l));
    }

    [Fact]
    public void A_busy_port_is_said_once_and_the_client_runs_on()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // The same clash is only a warning for the client: it must still run its 3 frames and exit
        // with 0, where the service stops with 2.
        var (exitCode, log) = Run("-batchmode", "-frames", "3", "-fps", "0", "-localServicePort", port.ToString());

        Assert.Equal(0, exitCode);
        Assert.Single(log.Texts(LogKind.Warning), t => t.StartsWith($"local configuration service not started on port {port} ("));
        Assert.Empty(log.Texts(LogKind.Exception));
    }

    /// <summary>
    /// Two different reasons for failure: a folder cannot be created under /proc, even by root, and
    /// /tmp is an existing folder, not a file.
    /// </summary>
    [Theory]
    [InlineData("/proc/larkdale-no-such/shot.png")]
    [InlineData("/tmp")]
    public void An_unwritable_screenshot_path_warns_and_exits_1(string path)
    {
        var (exitCode, log) = Run("-frames", "3", "-noLocalService", "-screenshot", path);

        Assert.Equal(1, exitCode);
        Assert.Single(log.Texts(LogKind.Warning), t => t.StartsWith($"-screenshot '{path}' cannot be written ("));
    }

    [Fact]
    public void A_run_ended_by_its_frame_limit_before_the_hand_over_says_so_once()
    {
        var (exitCode, log) = Run("-batchmode", "-frames", "3", "-fps", "0", "-noLocalService");

        Assert.Equal(0, exitCode);
        // Three frames are too few to reach the hand-over, so the frame limit is what ends the run
        // and the message must name it.
        Assert.Single(log.Texts(LogKind.Info), t => t.StartsWith("-frames 3 ended the run before the hand-over (launch state: "));
    }

    [Fact]
    public void The_exit_state_prints_the_time_the_launch_took()
    {
        var (_, log) = Run("-batchmode", "-frames", "600", "-fps", "0", "-noLocalService", "-exitAtState", "LaunchState");

        // The pattern is anchored at both ends and wants exactly three decimals, so "1.250 s (75
        // frames)" fits and "1.25 s" does not.
        Assert.Single(log.Texts(LogKind.Info), t => System.Text.RegularExpressions.Regex.IsMatch(t, @"^-exitAtState LaunchState: reached after \d+\.\d{3} s \(\d+ frames\)$"));
        // The 600 frames are only a safety limit here; a line starting with "-frames " would mean
        // the limit ended the run and not the state.
        Assert.DoesNotContain(log.Texts(LogKind.Info), t => t.StartsWith("-frames "));
    }

    /// <summary>
    /// Runs the launcher in this process and returns its exit code with the log. The sink is
    /// removed afterwards, but its recorded entries stay readable for the caller.
    /// </summary>
    private static (int ExitCode, RecordingLogSink Log) Run(params string[] args)
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            // The opener returns null with a reason, so a run without -batchmode, such as the
            // screenshot test, gets no real window from it.
            using var launcher = new AppLauncher(openWindow: (Engine.Hosting.HostOptions _, out string failure) =>
            {
                failure = "no window in this test";
                return null;
            });
            return (launcher.Run(args), log);
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }
}
