using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.UI.Events;
using Platform.Packages;
using Platform.WebView;

namespace Benchmarks;

/// <summary>
/// Input-to-frame latency of the web view at 750 x 1334 in a real headless Chromium: a click forwarded through the
/// game-side component (pointer press and release mapped into the page, the screencast frame acked, decoded by a
/// worker and copied into the texture by the game loop, drawn in the window under <c>xvfb-run</c>) until the page's
/// reaction (its background turning white or black) is in the game's texture, against the same click sent by a
/// bare protocol client driving a browser of its own, which decodes each frame as it arrives and stops at the
/// first one showing the change (goal at most 1.5x). The game loop rests 1 ms between frames, as a paced loop rests
/// (one that never rests takes the cores the browser renders with); a loop paced at 60 Hz adds up to a frame more.
/// </summary>
public class WebViewInputLatencyBenchmarks
{
    private const int Width = WebViewBenchScene.Width;
    private const int Height = WebViewBenchScene.Height;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(10);

    private const string Page = "<!DOCTYPE html><html><body style='margin:0;height:100vh;background:#000'>" +
                                "<script>var on=false;addEventListener('mousedown',function(){on=!on;document.body.style.background=on?'#fff':'#000';});</script></body></html>";

    private WebViewBenchScene? _scene;
    private WebViewComponent? _view;
    private Texture2D? _texture;
    private bool _viewWhite;

    private ChromiumProcess? _bareBrowser;
    private CdpConnection? _cdp;
    private string? _session;
    private readonly object _bareGate = new();
    private byte[] _barePixels = Array.Empty<byte>();
    private int _bareWant = -1;
    private readonly ManualResetEventSlim _bareShown = new(false);
    private bool _bareWhite;

    [GlobalSetup]
    public void Setup()
    {
        WebViewHost.ScreencastFormat = "png";
        _scene = new WebViewBenchScene(Page);
        _view = _scene.AddView();
        _view.Show(0);
        _scene.Spin(() => _view.Image.texture is { Version: > 0 }, "the first frame");
        _texture = _view.Image.texture!;

        // A browser of its own: a second page of the shared one would sit behind the view's page, which then stops painting.
        _bareBrowser = ChromiumProcess.Start(ChromiumProcess.FindExecutable(null) ?? throw new InvalidOperationException("no chromium on PATH"));
        OpenBarePage(_bareBrowser.Connection, _scene.Url);
        Console.WriteLine($"// decoder: {(ImageDecoders.Native ?? StbImageDecoder.Instance).Name}; load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    /// <summary>A second page driven by hand: its own target and session, the screencast acked and decoded on the reader thread.</summary>
    private void OpenBarePage(CdpConnection cdp, string url)
    {
        _cdp = cdp;
        var created = cdp.SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" }).GetAwaiter().GetResult();
        var attached = cdp.SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = created.GetProperty("targetId").GetString(), ["flatten"] = true })
            .GetAwaiter().GetResult();
        var session = _session = attached.GetProperty("sessionId").GetString()!;
        var loaded = new ManualResetEventSlim(false);
        cdp.EventReceived += e =>
        {
            if (e.SessionId != session) return;
            if (e.Method == "Page.loadEventFired") loaded.Set();
            else if (e.Method == "Page.screencastFrame") OnBareFrame(e.Params);
        };
        cdp.SendAsync("Page.enable", null, session).GetAwaiter().GetResult();
        cdp.SendAsync("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = Width, ["height"] = Height, ["deviceScaleFactor"] = 1, ["mobile"] = true }, session)
            .GetAwaiter().GetResult();
        cdp.SendAsync("Page.navigate", new JsonObject { ["url"] = url }, session).GetAwaiter().GetResult();
        if (!loaded.Wait(Budget)) throw new TimeoutException("the bare page did not load");
        cdp.SendAsync("Page.startScreencast", new JsonObject { ["format"] = "png", ["maxWidth"] = Width, ["maxHeight"] = Height }, session).GetAwaiter().GetResult();
    }

    private void OnBareFrame(JsonElement p)
    {
        _cdp!.Post("Page.screencastFrameAck", new JsonObject { ["sessionId"] = p.GetProperty("sessionId").GetInt32() }, _session);
        var bytes = p.GetProperty("data").GetBytesFromBase64();
        lock (_bareGate)
        {
            var decoder = ImageDecoders.Native ?? StbImageDecoder.Instance;
            if (!decoder.TryDecode(bytes, ref _barePixels, out var w, out var h, out _)) return;
            if (_bareWant >= 0 && CentreRed(_barePixels, w, h) == _bareWant) _bareShown.Set();
        }
    }

    private static int CentreRed(byte[] rgba, int width, int height) => rgba[((height / 2) * width + width / 2) * 4];

    [Benchmark(Description = "click forwarded by the web view until the game's texture shows it")]
    public void ClickThroughWebView()
    {
        _viewWhite = !_viewWhite;
        var want = _viewWhite ? 255 : 0;
        var rect = _view!.Image.ScreenRect;
        var click = new PointerEventData(null) { position = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2) };
        _view.OnPointerDown(click);
        _view.OnPointerUp(click);
        var watch = Stopwatch.StartNew();
        while (CentreRed(_texture!.Pixels, _texture.Width, _texture.Height) != want)
        {
            if (watch.Elapsed > Budget) throw new TimeoutException("the click never showed in the web view's texture");
            _scene!.Step();
            Thread.Sleep(1);
        }
    }

    [Benchmark(Baseline = true, Description = "the same click by a bare protocol client (floor)")]
    public void ClickByBareClient()
    {
        _bareWhite = !_bareWhite;
        lock (_bareGate)
        {
            _bareWant = _bareWhite ? 255 : 0;
            _bareShown.Reset();
        }
        foreach (var type in new[] { "mousePressed", "mouseReleased" })
            _cdp!.Post("Input.dispatchMouseEvent", new JsonObject { ["type"] = type, ["x"] = Width / 2, ["y"] = Height / 2, ["button"] = "left", ["clickCount"] = 1 }, _session);
        if (!_bareShown.Wait(Budget)) throw new TimeoutException("the click never showed in the bare client's frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _bareBrowser?.Dispose();
    }
}
