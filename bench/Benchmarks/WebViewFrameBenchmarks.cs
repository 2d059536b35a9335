using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Platform.WebView;

namespace Benchmarks;

/// <summary>
/// The web view's cost to the game loop, with a real headless Chromium showing a 750 x 1334 page that animates:
/// one frame of a loop holding the web view with its page hidden, against the same loop without a web view (goal
/// at most 1.05x). Beside it, printed once: frames copied to the game's texture per second against the frames the
/// browser's screencast sent in the same seconds (goal at least 0.9x), and the managed bytes the game thread
/// allocates per frame while the page is shown at a steady size (goal 0).
/// </summary>
[MemoryDiagnoser]
public class WebViewFrameBenchmarks
{
    private const int Width = 750;
    private const int Height = 1334;
    private WebApplication? _app;
    private EngineLoop? _withView;
    private EngineLoop? _without;
    private WebViewComponent? _view;

    private static readonly string Page = "<!DOCTYPE html><html><body style='margin:0;background:#17213a'><div id='b' style='width:200px;height:200px;background:#ff8a3d'></div>" +
                                          "<script>var t=0;function f(){t++;document.getElementById('b').style.transform='translateX('+(t%500)+'px)';requestAnimationFrame(f);}f();</script></body></html>";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        var builder = WebApplication.CreateSlimBuilder();
        var app = builder.Build();
        app.Urls.Add("http://127.0.0.1:0");
        app.MapGet("/page", () => Results.Text(Page, "text/html"));
        app.StartAsync().GetAwaiter().GetResult();
        _app = app;
        var url = app.Urls.First() + "/page";

        _without = NewLoop(out _);
        _withView = NewLoop(out var canvas);
        WebViewHost.Enabled = true;
        WebViewHost.Screencast = true;
        WebViewHost.ScreencastFormat = Environment.GetEnvironmentVariable("WEBVIEW_BENCH_FORMAT") ?? "png";
        var holder = new SceneObject("WebView");
        holder.Transform.SetParent(canvas.Transform, false);
        var rect = holder.AddComponent<RectTransform>();
        rect.sizeDelta = new System.Numerics.Vector2(Width, Height);
        _view = holder.AddComponent<WebViewComponent>();
        var loaded = false;
        _view.OnPageFinished += (_, _) => loaded = true;
        _view.Load(url);
        Spin(_withView, () => loaded, "the page to load");

        // Shown: count the browser's frames against the frames copied into the texture, and the game thread's bytes.
        _view.Show(0);
        var page = ((ChromiumWebView)_view.Backend).Page!;
        Spin(_withView, () => page.Frames.FramesCopied > 5, "the first frames");
        var received = page.Frames.FramesReceived;
        var copied = page.Frames.FramesCopied;
        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        long frames = 0;
        while (watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            _withView.Step(1f / 60f);
            frames++;
            Thread.Sleep(1);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var seconds = watch.Elapsed.TotalSeconds;
        var sent = (page.Frames.FramesReceived - received) / seconds;
        var shown = (page.Frames.FramesCopied - copied) / seconds;
        Console.WriteLine($"// {WebViewHost.ScreencastFormat} shown: {shown:F1} frames/s copied vs {sent:F1} frames/s sent by the screencast ({shown / Math.Max(1e-9, sent):F2}x); " +
                          $"{bytes / (double)frames:F1} bytes per game frame over {frames} frames ({page.Frames.FramesReplaced} frames replaced before decoding)");
        var hidden = false;
        _view.Hide(0, () => hidden = true);
        Spin(_withView, () => hidden, "the page to hide");
    }

    private static EngineLoop NewLoop(out SceneObject canvas)
    {
        // A new loop is the current one: the canvas is made in it.
        var loop = new EngineLoop(new ManualClock());
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return loop;
    }

    private static void Spin(EngineLoop loop, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("timed out waiting for " + what);
            loop.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _withView?.Dispose();
        _without?.Dispose();
        WebViewHost.Shutdown();
        _app?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Description = "frame with the page hidden")]
    public void FrameWithHiddenPage() => _withView!.Step(1f / 60f);

    [Benchmark(Baseline = true, Description = "frame without a web view (floor)")]
    public void FrameWithoutWebView() => _without!.Step(1f / 60f);
}
