using System.Diagnostics;

namespace Benchmarks;

/// <summary>Runs a managed program through the dotnet host to its end, discarding its output; a non-zero exit code throws.</summary>
internal static class DotnetProcess
{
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
}
