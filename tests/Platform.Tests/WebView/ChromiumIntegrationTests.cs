/*
 * Drives the browser process, page and screencast classes end to end, with a headless Chromium
 * loading pages from an in-process loopback server. xUnit builds a new instance for each test, so
 * InitializeAsync starts a separate browser and page and DisposeAsync ends them, while one
 * PageServer is shared by the whole class. Load and Evaluate turn the page's callbacks into tasks
 * bounded by Budget, so a lost event fails the test instead of hanging it. Log sinks are set
 * through a static call, so they are cleared again after each test.
 */
using Engine.Logging;
using Platform.WebView;

namespace Platform.Tests.WebView;

/// <summary>The browser layers against a real headless Chromium and real pages on loopback.</summary>
public sealed class ChromiumIntegrationTests : IClassFixture<PageServer>, IAsyncLifetime
{
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(30);
    private readonly PageServer _server;
    private readonly RecordingLogSink _log = new();
    private ChromiumProcess _browser = null!;
    private ChromiumPage _page = null!;

    public ChromiumIntegrationTests(PageServer server) => _server = server;

    public async Task InitializeAsync()
    {
        EngineLog.SetSinks(_log);
        var executable = ChromiumProcess.FindExecutable(null);
        // Without a browser both fields stay null, which is why DisposeAsync goes through
        // null-conditional calls.
        if (executable == null) return;
        _browser = ChromiumProcess.Start(executable);
        _page = await ChromiumPage.CreateAsync(_browser.Connection, 750, 1334).WaitAsync(Budget);
    }

    public Task DisposeAsync()
    {
        _page?.Dispose();
        _browser?.Dispose();
        EngineLog.SetSinks();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Subscribes before navigating, so that even a load that ends at once is seen. TrySetResult
    /// keeps the first finish and ignores later ones, and the handler is removed so that a second
    /// Load in the same test starts fresh.
    /// </summary>
    private async Task<(string Url, bool Ok)> Load(string url)
    {
        // Asynchronous continuations keep the rest of the test from running on the thread that
        // raises the event.
        var finished = new TaskCompletionSource<(string, bool)>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnFinished(string u, bool ok) => finished.TrySetResult((u, ok));
        _page.Finished += OnFinished;
        try
        {
            Assert.True(_page.Navigate(url));
            return await finished.Task.WaitAsync(Budget);
        }
        finally
        {
            _page.Finished -= OnFinished;
        }
    }

    private async Task<string?> Evaluate(string script)
    {
        var result = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _page.Evaluate(script, v => result.TrySetResult(v));
        return await result.Task.WaitAsync(Budget);
    }

    [ChromiumFact]
    public async Task A_page_loads_posts_its_message_and_answers_script()
    {
        var message = new TaskCompletionSource<WebViewMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _page.MessageReceived += m => message.TrySetResult(m);

        Assert.Equal((_server.BaseUrl + "/main.html", true), await Load(_server.BaseUrl + "/main.html"));
        var hello = await message.Task.WaitAsync(Budget);
        Assert.Equal(("Hello", "main", _server.BaseUrl.Replace("localhost", "127.0.0.1")), (hello.Path, hello.Args["who"], hello.Origin));
        // The result arrives as JSON text, so a string keeps its quotes while a number, as in the
        // dialog test, is the bare 2.
        Assert.Equal("\"main\"", await Evaluate("document.getElementById('p').textContent"));
    }

    [ChromiumFact]
    public async Task Messages_from_frames_of_either_origin_are_only_logged()
    {
        var messages = new List<string>();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _page.MessageReceived += m =>
        {
            // The handler may run on another thread than the test, hence the lock.
            lock (messages) messages.Add(m.Path);
            if (m.Path == "Done") done.TrySetResult();
        };
        await Load(_server.BaseUrl + "/framed.html?other=" + Uri.EscapeDataString(_server.OtherOrigin));
        await done.Task.WaitAsync(Budget);

        Assert.Equal(new[] { "Done" }, messages);
        // The framed page holds one child of its own origin and one of the other, and each posts
        // "Pay", which gives two warnings and no message.
        Assert.Equal(2, _log.Texts(LogKind.Warning).Count(t => t == "web view ignored a page message from a frame other than the main page"));
    }

    [ChromiumFact]
    public async Task A_dialog_does_not_freeze_the_page_and_a_failed_navigation_is_not_ok()
    {
        await Load(_server.BaseUrl + "/main.html");
        // alert and confirm block the script until they are answered, so getting 2 back shows that
        // both were.
        Assert.Equal("2", await Evaluate("alert('hi'); confirm('sure?'); 1 + 1"));
        Assert.Contains(_log.Texts(LogKind.Info), t => t == "web view dismissed a alert dialog of the page");

        var closed = _server.BaseUrl[..(_server.BaseUrl.LastIndexOf(':') + 1)] + "9";
        var (_, ok) = await Load(closed + "/nothing");
        Assert.False(ok);
    }

    [ChromiumFact]
    public async Task The_screencast_delivers_decoded_frames_of_the_page_bottom_row_first()
    {
        _page.SetSize(120, 200);
        await Load(_server.BaseUrl + "/red.html");
        _page.Frames.Start(120, 200);
        var texture = new Engine.Rendering.Texture2D(120, 200);
        long version = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Polls until a decoded frame has been copied; version 0 means that none has been so far.
        while (version == 0 && watch.Elapsed < Budget)
        {
            // The browser may deliver a frame of another size than asked for, so the texture is
            // made anew to match it. A size of (0, 0) means there is no frame yet.
            if (_page.Frames.NewestSize != (120, 200) && _page.Frames.NewestSize != (0, 0))
                texture = new Engine.Rendering.Texture2D(_page.Frames.NewestSize.Width, _page.Frames.NewestSize.Height);
            version = _page.Frames.CopyNewestTo(texture, 0);
            await Task.Yield();
        }
        _page.Frames.Stop();

        Assert.NotEqual(0, version);
        Assert.Equal(1, texture.Version);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Pixels[..4]);
        Assert.True(_page.Frames.FramesReceived >= 1);
    }

    [ChromiumFact]
    public void Disposing_leaves_no_browser_process_behind()
    {
        // Home is read before disposal because it is the key for finding the processes afterwards.
        var home = _browser.Home;
        Assert.NotEmpty(ChromiumProcess.ProcessesWithHome(home));
        // DisposeAsync disposes both objects again after the test, so a second Dispose has to be
        // harmless.
        _page.Dispose();
        _browser.Dispose();

        Assert.Empty(ChromiumProcess.ProcessesWithHome(home));
        Assert.False(Directory.Exists(Path.GetDirectoryName(home)));
    }
}
