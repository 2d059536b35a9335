using Engine.Logging;
using Engine.Loop;

namespace Platform.WebView;

/// <summary>
/// The web view over one <see cref="ChromiumPage"/> of the shared browser, seen from the game's main thread: the
/// page is opened in the background when this is made, calls made before it is ready wait for it (only the last
/// load is kept), and every page event is posted to the loop's <see cref="EngineLoop.MainThread"/> dispatcher, so
/// handlers run on the main thread at the start of a frame, as on a phone. Nothing here waits on the browser.
/// Show starts the screencast when <see cref="Screencast"/> is on; hide stops it.
/// </summary>
public sealed class ChromiumWebView : IWebView, IDisposable
{
    private readonly MainThreadDispatcher _main;
    private readonly List<Action<ChromiumPage>> _waiting = new();
    private ChromiumPage? _page;
    private string? _pendingUrl;
    private string? _failure;
    private bool _disposed;
    private bool _reloadOnShow;

    public ChromiumWebView(ChromiumProcess browser, EngineLoop loop, int width, int height, bool screencast)
    {
        _main = loop.MainThread;
        Width = width;
        Height = height;
        Screencast = screencast;
        ChromiumPage.CreateAsync(browser.Connection, width, height).ContinueWith(t => _main.Post(() =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                _failure = t.Exception?.GetBaseException().Message ?? "cancelled";
                EngineLog.Error("web view page could not be opened: " + _failure);
                return;
            }
            if (_disposed)
            {
                t.Result.Dispose();
                return;
            }
            Attach(t.Result);
        }), TaskScheduler.Default);
        browser.Crashed += reason => _main.Post(() =>
        {
            _failure = reason;
            EngineLog.Error("web view browser stopped: " + reason);
        });
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool Screencast { get; }

    /// <summary>The page once it is open (null before, or when it could not be opened).</summary>
    public ChromiumPage? Page => _page;

    public bool IsAvailable => _failure == null;

    public string? UnavailableReason => _failure;

    public bool IsShown { get; private set; }

    public Func<bool>? OnShouldClose { get; set; }

    public event Action<string>? OnPageStarted;

    public event Action<string, bool>? OnPageFinished;

    public event Action<float>? OnProgressChanged;

    public event Action<WebViewMessage>? OnMessageReceived;

    /// <summary>Raised on the main thread when the page's renderer crashed; the next <see cref="Show"/> reloads it.</summary>
    public event Action<string>? OnCrashed;

    public bool Load(string url)
    {
        if (!WebViewUrl.IsAllowed(url))
        {
            EngineLog.Warning("web view refused to load a URL that is not http, https or about:blank");
            return false;
        }
        if (_page == null) _pendingUrl = url;
        else _page.Navigate(url);
        return true;
    }

    public void Show(float fadeSeconds = 0.4f, Action? completed = null)
    {
        IsShown = true;
        WithPage(page =>
        {
            if (_reloadOnShow)
            {
                _reloadOnShow = false;
                page.Reload();
            }
            if (Screencast && IsShown) StartFrames(page);
        });
        completed?.Invoke();
    }

    public void Hide(float fadeSeconds = 0.4f, Action? completed = null)
    {
        IsShown = false;
        _page?.Frames.Stop();
        completed?.Invoke();
    }

    /// <summary>Resizes the page's viewport (and the screencast's size) to the drawn rectangle's size.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        WithPage(Resize);
    }

    // A method of its own: a lambda capturing the size would be allocated on every call, even the steady ones.
    private void Resize(ChromiumPage page)
    {
        page.SetSize(Width, Height);
        if (!page.Frames.IsRunning) return;
        // The browser keeps a running screencast's first size limits: a new size needs a new screencast.
        page.Frames.Stop();
        StartFrames(page);
    }

    private void StartFrames(ChromiumPage page) =>
        page.Frames.Start(Width, Height, WebViewHost.ScreencastFormat, WebViewHost.ScreencastEveryNthFrame, WebViewHost.ScreencastQuality);

    public void EvaluateJavaScript(string script, Action<string?>? completed = null) =>
        WithPage(page => page.Evaluate(script, completed == null ? null : value => _main.Post(() => completed(value))));

    public void GoBack() => _page?.GoBack();

    private void WithPage(Action<ChromiumPage> action)
    {
        if (_page != null) action(_page);
        else if (_failure == null) _waiting.Add(action);
    }

    private void Attach(ChromiumPage page)
    {
        _page = page;
        page.AllowNewWindow = url => WebViewUrl.OriginOf(url) is { } o && o == WebViewUrl.OriginOf(page.Url);
        page.Started += url => _main.Post(() => OnPageStarted?.Invoke(url));
        page.Finished += (url, ok) => _main.Post(() => OnPageFinished?.Invoke(url, ok));
        page.ProgressChanged += p => _main.Post(() => OnProgressChanged?.Invoke(p));
        page.MessageReceived += m => _main.Post(() => OnMessageReceived?.Invoke(m));
        page.Crashed += reason => _main.Post(() =>
        {
            _reloadOnShow = true;
            OnCrashed?.Invoke(reason);
        });
        if (_pendingUrl != null) page.Navigate(_pendingUrl);
        _pendingUrl = null;
        foreach (var action in _waiting) action(page);
        _waiting.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _page?.Dispose();
        _page = null;
    }
}
