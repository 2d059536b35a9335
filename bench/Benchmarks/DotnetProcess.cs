using System.Diagnostics;

namespace Benchmarks;

/// <summary>Runs a managed program through the dotnet host to its end, discarding its output; a non-zero exit code throws.</summary>
internal static class DotnetProcess
{
    public static int Run(string dll, params string[] args) => Run(dll, args, null);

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
}
