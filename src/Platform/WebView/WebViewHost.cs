using Engine.Logging;
using Engine.Loop;

namespace Platform.WebView;

/// <summary>
/// The process's browser, started on the first web view and shared by all: <see cref="ExecutablePath"/> names it
/// (else "chromium" on PATH), <see cref="Screencast"/> says whether pages send frames (on in a window, off
/// headless). Without a browser every web view is a <see cref="NullWebView"/> saying why. <see cref="Shutdown"/>
/// ends the browser (the app's quit path and test fixtures call it). Main thread.
/// </summary>
public static class WebViewHost
{
    private static ChromiumProcess? _browser;
    private static string? _failure;

    /// <summary>The configured browser executable, or null to look for "chromium" on PATH.</summary>
    public static string? ExecutablePath { get; set; }

    public static bool Screencast { get; set; }

    /// <summary>The screencast's image format: "png" (lossless, slower to decode) or "jpeg" (for weak machines).</summary>
    public static string ScreencastFormat { get; set; } = "png";

    /// <summary>The JPEG quality of a "jpeg" screencast, 1..100.</summary>
    public static int ScreencastQuality { get; set; } = 85;

    /// <summary>Sends every n-th frame of the screencast (1: all); a setting for weak machines.</summary>
    public static int ScreencastEveryNthFrame { get; set; } = 1;

    /// <summary>False makes every web view unavailable without trying a browser (runs that must not start one).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The running browser, or null.</summary>
    public static ChromiumProcess? Browser => _browser;

    /// <summary>A web view of <paramref name="width"/> x <paramref name="height"/> page pixels on <paramref name="loop"/>.</summary>
    public static IWebView Create(EngineLoop loop, int width, int height)
    {
        var browser = Acquire(out var reason);
        return browser == null ? new NullWebView(reason!) : new ChromiumWebView(browser, loop, width, height, Screencast);
    }

    private static ChromiumProcess? Acquire(out string? reason)
    {
        reason = null;
        if (!Enabled)
        {
            reason = "web views are switched off in this run";
            return null;
        }
        if (_browser is { HasExited: false }) return _browser;
        if (_browser != null)
        {
            _browser.Dispose();
            _browser = null;
        }
        if (_failure != null)
        {
            reason = _failure;
            return null;
        }
        var executable = ChromiumProcess.FindExecutable(ExecutablePath);
        if (executable == null)
        {
            _failure = reason = ExecutablePath != null ? $"no browser at '{ExecutablePath}'" : "no chromium on PATH";
            EngineLog.Warning("web view unavailable: " + reason);
            return null;
        }
        try
        {
            _browser = ChromiumProcess.Start(executable);
            return _browser;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException)
        {
            _failure = reason = "the browser could not be started: " + ex.Message;
            EngineLog.Warning("web view unavailable: " + reason);
            return null;
        }
    }

    /// <summary>Ends the browser and forgets a failure, so the next web view tries again.</summary>
    public static void Shutdown()
    {
        _browser?.Dispose();
        _browser = null;
        _failure = null;
    }
}
