using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// Runs a managed program through the dotnet host to its end, discarding its output; a non-zero exit code throws.
/// <see cref="StartToLine"/> returns at the moment the program writes a given line instead, and leaves the rest of
/// its run (whatever it does after that moment, and its teardown) to <see cref="FinishStarted"/>, which an
/// iteration clean-up calls outside the measured time.
/// </summary>
internal static class DotnetProcess
{
    private static Process? _started;
    private static (string Meaning, int Code)? _startedKnown;

    public static int Run(string dll, params string[] args) => Run(dll, args, null);

    /// <summary>
    /// The client as its own build lays it out (src/App/bin/Release, where its assemblies are precompiled), else the
    /// copy beside this program.
    /// </summary>
    public static string ClientDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "LarkDale.sln"))) continue;
            var built = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "LarkDale.dll");
            if (File.Exists(built)) return built;
            break;
        }
        return typeof(App.AppLauncher).Assembly.Location;
    }

    /// <summary>As <see cref="Run(string, string[])"/>; an exit with <paramref name="known"/>'s code throws with its meaning.</summary>
    public static int Run(string dll, string[] args, (string Meaning, int Code)? known)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        if (known is { } k && process.ExitCode == k.Code) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {k.Code}: {k.Meaning}");
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {process.ExitCode}");
        return process.ExitCode;
    }

    /// <summary>
    /// Starts the program and returns once it writes a line (to either stream) for which <paramref name="marker"/> is
    /// true; a program that ends first throws as <see cref="Run(string, string[], (string, int)?)"/> would, or for
    /// lacking the line. One program at a time: the last one started must be finished first.
    /// </summary>
    public static void StartToLine(string dll, string[] args, Func<string, bool> marker, (string Meaning, int Code)? known)
    {
        if (_started != null) throw new InvalidOperationException("the program started last was not finished");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var seen = new ManualResetEventSlim();
        var process = Process.Start(start)!;
        DataReceivedEventHandler watch = (_, e) =>
        {
            if (e.Data != null && marker(e.Data)) seen.Set();
        };
        process.OutputDataReceived += watch;
        process.ErrorDataReceived += watch;
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => seen.Set();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        seen.Wait();
        process.OutputDataReceived -= watch;
        process.ErrorDataReceived -= watch;
        _started = process;
        _startedKnown = known;
        if (!process.HasExited) return;
        FinishStarted();
        throw new InvalidOperationException($"{Path.GetFileName(dll)} ended without the line it was timed to");
    }

    /// <summary>Waits for the program <see cref="StartToLine"/> started to end; a non-zero exit code throws.</summary>
    public static void FinishStarted()
    {
        var process = _started;
        if (process == null) return;
        _started = null;
        using (process)
        {
            process.WaitForExit();
            if (_startedKnown is { } k && process.ExitCode == k.Code) throw new InvalidOperationException($"exited with {k.Code}: {k.Meaning}");
            if (process.ExitCode != 0) throw new InvalidOperationException($"exited with {process.ExitCode}");
        }
    }
}
