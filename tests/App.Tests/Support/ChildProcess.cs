using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests.Support;

/// <summary>
/// A built program of this repository run as a child process ("dotnet NAME.dll ...", with SIGINT and SIGTERM at
/// their default disposition), its output lines collected as
/// they come. Waits are bounded by a timeout and end as soon as the awaited line or exit arrives. The process is
/// killed on dispose if it still runs.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    public const int SIGINT = 2;
    public const int SIGKILL = 9;
    public const int SIGTERM = 15;

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    public ChildProcess(string dll, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        // A test run started in the background inherits SIGINT ignored, and so would the child (a process that
        // starts with SIGINT ignored never sees Ctrl+C); env gives the child the default disposition back.
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        info.ArgumentList.Add("--default-signal=INT,TERM");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(dll);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The built program of the app beside the tests: LarkDale.dll.</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "LarkDale.dll");

    /// <summary>The standalone configuration service as its own project built it (not the copy beside the tests).</summary>
    public static string StandaloneServiceDll
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            return Path.Combine(RepositoryRoot, "tools", "ConfigService", "bin", output.Parent!.Name, output.Name, "ConfigService.dll");
        }
    }

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "LarkDale.sln"))) return dir.FullName;
            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }

    /// <summary>The program's process id ("env" replaces itself with it).</summary>
    public int Id => _process.Id;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _lines.ToArray();
        }
    }

    public string Output => string.Join("\n", Lines);

    public int ExitCode => _process.ExitCode;

    /// <summary>The first output line matching <paramref name="match"/>, waiting for it at most <paramref name="timeout"/>;
    /// null when it did not come (or the process ended first).</summary>
    public string? WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        lock (_gate)
        {
            while (true)
            {
                var line = _lines.FirstOrDefault(match);
                if (line != null) return line;
                var left = timeout - deadline.Elapsed;
                if (left <= TimeSpan.Zero || _process.HasExited) return null;
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Sends a POSIX signal to the process.</summary>
    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>True when the process ended within <paramref name="timeout"/>; its output is then complete.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_gate)
        {
            _lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
