using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Platform.WebView;

/// <summary>
/// One headless Chromium child driven over its DevTools pipe: started with a fresh user-data folder and a private
/// HOME (so its crash database and caches stay out of the user's, and stray processes can be told by it), every
/// argument in the argument list, standard error drained (to the log when <see cref="LogBrowserOutput"/> is on). The pipe ties the browser's
/// life to the app's: it ends by itself when the app dies. <see cref="Dispose"/> asks it to close, waits up to
/// <see cref="CloseWaitSeconds"/>, kills the process tree, then deletes the folders. <see cref="Crashed"/> is raised
/// (on a pool thread) when the process ends before <see cref="Dispose"/>. Start and dispose from one thread.
/// </summary>
public sealed class ChromiumProcess : IDisposable
{
    public const double CloseWaitSeconds = 3;

    /// <summary>The flags every browser gets, before the per-run folder and the sandbox switch.</summary>
    public static readonly IReadOnlyList<string> BaseFlags = new[]
    {
        "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
        "--disable-sync", "--hide-scrollbars", "--mute-audio", "--disable-extensions",
        "--disable-features=Translate,MediaRouter,OptimizationHints", "--remote-debugging-pipe",
    };

    private readonly Process _process;
    private readonly string _runFolder;
    private bool _disposed;

    private ChromiumProcess(Process process, string runFolder, CdpConnection connection)
    {
        _process = process;
        _runFolder = runFolder;
        Connection = connection;
    }

    public CdpConnection Connection { get; }

    public int ProcessId => _process.Id;

    /// <summary>The HOME the browser runs with; its processes carry it in their environment.</summary>
    public string Home => Path.Combine(_runFolder, "home");

    public bool HasExited => _process.HasExited;

    public event Action<string>? Crashed;

    /// <summary>Writes the browser's own standard error lines to the log (off by default: they are diagnostics only).</summary>
    public static bool LogBrowserOutput { get; set; }

    /// <summary>
    /// The browser executable: <paramref name="configured"/> when it names an existing file, else "chromium" (or
    /// "chromium-browser") found on PATH; null when there is none.
    /// </summary>
    public static string? FindExecutable(string? configured)
    {
        if (!string.IsNullOrEmpty(configured)) return File.Exists(configured) ? configured : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        foreach (var name in new[] { "chromium", "chromium-browser" })
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The argument list for a browser at <paramref name="executable"/> with user data in <paramref name="userDataDir"/>.</summary>
    public static List<string> Arguments(string executable, string userDataDir, bool asRoot)
    {
        var args = new List<string> { "-c", "exec \"$0\" \"$@\" 3<&0 4>&1 </dev/null >/dev/null", executable };
        args.AddRange(BaseFlags);
        args.Add("--user-data-dir=" + userDataDir);
        if (asRoot) args.Add("--no-sandbox");
        args.Add("about:blank");
        return args;
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();

    private static bool IsRoot()
    {
        try
        {
            return OperatingSystem.IsLinux() && GetEuid() == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Starts a browser; throws <see cref="System.ComponentModel.Win32Exception"/> when it cannot be started.</summary>
    public static ChromiumProcess Start(string executable)
    {
        var runFolder = Path.Combine(Path.GetTempPath(), "larkdale-browser-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(runFolder, "home"));
        Directory.CreateDirectory(Path.Combine(runFolder, "profile"));
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in Arguments(executable, Path.Combine(runFolder, "profile"), IsRoot())) info.ArgumentList.Add(arg);
        info.Environment["HOME"] = Path.Combine(runFolder, "home");
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        try
        {
            process.Start();
        }
        catch
        {
            TryDelete(runFolder);
            throw;
        }
        process.ErrorDataReceived += (_, e) =>
        {
            // Always drained (an undrained pipe stalls the browser); its dbus and GPU chatter reaches the log only on request.
            if (LogBrowserOutput && !string.IsNullOrEmpty(e.Data)) EngineLog.Info("chromium: " + e.Data);
        };
        process.BeginErrorReadLine();
        var transport = new PipeCdpTransport(process.StandardInput.BaseStream, process.StandardOutput.BaseStream);
        var browser = new ChromiumProcess(process, runFolder, new CdpConnection(transport));
        process.Exited += (_, _) =>
        {
            if (!browser._disposed) browser.Crashed?.Invoke($"the browser exited with code {SafeExitCode(process)}");
        };
        return browser;
    }

    private static string SafeExitCode(Process process)
    {
        try
        {
            return process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_process.HasExited)
            {
                Connection.SendAsync("Browser.close", new JsonObject(), null, TimeSpan.FromSeconds(CloseWaitSeconds));
                if (!_process.WaitForExit(TimeSpan.FromSeconds(CloseWaitSeconds))) _process.Kill(entireProcessTree: true);
            }
            _process.WaitForExit(TimeSpan.FromSeconds(CloseWaitSeconds));
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            EngineLog.Warning("browser process could not be stopped cleanly: " + ex.Message);
        }
        Connection.Dispose();
        _process.Dispose();
        foreach (var pid in ProcessesWithHome(Home)) TryKill(pid);
        TryDelete(_runFolder);
    }

    /// <summary>
    /// Ids of live processes whose environment holds HOME=<paramref name="home"/>: the browser's helpers, including
    /// the crash handler, which detaches from the process tree. Only processes this user may read are seen.
    /// </summary>
    public static IReadOnlyList<int> ProcessesWithHome(string home)
    {
        var found = new List<int>();
        if (!Directory.Exists("/proc")) return found;
        var needle = System.Text.Encoding.UTF8.GetBytes("HOME=" + home + "\0");
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var environ = File.ReadAllBytes(Path.Combine(dir, "environ"));
                if (environ.AsSpan().IndexOf(needle) >= 0 || environ.AsSpan().EndsWith(needle.AsSpan(0, needle.Length - 1))) found.Add(pid);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile, or another user's: not ours either way.
            }
        }
        return found;
    }

    private static void TryKill(int pid)
    {
        try
        {
            using var leftover = Process.GetProcessById(pid);
            leftover.Kill(entireProcessTree: true);
            leftover.WaitForExit(1000);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own between the scan and the kill.
        }
    }

    private static void TryDelete(string folder)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Helpers of the browser may still be writing their last files; the next try usually succeeds.
                if (attempt == 2) EngineLog.Warning($"browser folder '{folder}' could not be deleted: {ex.Message}");
            }
        }
    }
}
