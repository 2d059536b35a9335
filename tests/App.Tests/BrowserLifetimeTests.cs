using System.Diagnostics;
using App.Tests.Support;
using Platform.WebView;

namespace App.Tests;

/// <summary>The H5 build's browser does not outlive the app, even one killed without a chance to clean up.</summary>
public class BrowserLifetimeTests : AppTestBase
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    /// <summary>The browser's grace after the app is gone: it sees its pipe close and ends with all its helpers.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    /// <summary>The HOME of a child of <paramref name="parent"/> whose HOME is a browser run folder's, or null.</summary>
    private static string? BrowserHomeUnder(int parent)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out _)) continue;
            try
            {
                var ppid = File.ReadLines(Path.Combine(dir, "status")).FirstOrDefault(l => l.StartsWith("PPid:", StringComparison.Ordinal));
                if (ppid == null || int.Parse(ppid[5..].Trim()) != parent) continue;
                var home = File.ReadAllText(Path.Combine(dir, "environ")).Split('\0').FirstOrDefault(v => v.StartsWith("HOME=", StringComparison.Ordinal));
                if (home != null && home.Contains("larkdale-browser-", StringComparison.Ordinal)) return home[5..];
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                // Gone meanwhile, or not ours.
            }
        }
        return null;
    }

    /// <summary>Polls <paramref name="condition"/> until it holds or <paramref name="budget"/> is spent; whether it held.</summary>
    private static bool PollUntil(Func<bool> condition, TimeSpan budget)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > budget) return false;
            Thread.Sleep(25);
        }
        return true;
    }

    [Fact]
    public void No_browser_process_outlives_a_killed_app()
    {
        if (ChromiumProcess.FindExecutable(null) == null) Assert.Fail("no chromium on PATH (./test.sh installs it)");
        using var app = new ChildProcess(ChildProcess.AppDll, new[] { "-batchmode", "-h5", "-frames", "1000000", "-localServicePort", TestPorts.Free().ToString() });
        string? home = null;
        try
        {
            Assert.NotNull(app.WaitForLine(l => l.Contains("ShowH5:"), Startup));
            Assert.True(PollUntil(() => (home = BrowserHomeUnder(app.Id)) != null, Startup), "no browser started under the app:\n" + app.Output);
            // The whole tree up: the browser, its zygotes, the crash handler (detached to pid 1) and a renderer.
            Assert.True(PollUntil(() => ChromiumProcess.ProcessesWithHome(home!).Count >= 4, Startup),
                $"the browser's helpers did not start ({ChromiumProcess.ProcessesWithHome(home!).Count} processes)");

            app.Signal(ChildProcess.SIGKILL);
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)));
            var left = ChromiumProcess.ProcessesWithHome(home!);
            Assert.True(PollUntil(() => (left = ChromiumProcess.ProcessesWithHome(home!)).Count == 0, Grace),
                $"{left.Count} browser processes outlived the app by {Grace.TotalSeconds} s: {string.Join(", ", left)}");
        }
        finally
        {
            if (home != null)
            {
                foreach (var pid in ChromiumProcess.ProcessesWithHome(home))
                    try { Process.GetProcessById(pid).Kill(); } catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { }
                try { Directory.Delete(Path.GetDirectoryName(home)!, recursive: true); } catch (IOException) { }
            }
        }
    }
}
