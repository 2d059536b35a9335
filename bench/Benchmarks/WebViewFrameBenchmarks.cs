using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Platform.Packages;
using Platform.WebView;

namespace Benchmarks;

/// <summary>
/// The web view's cost to the game loop, with a real headless Chromium showing a 750 x 1334 page that animates,
/// drawn into a window (under <c>xvfb-run</c>; without a display the loop runs headless and nothing is uploaded):
/// one frame of a loop holding the web view with its page hidden, against the same loop without a web view (goal
/// at most 1.05x). Beside it, printed once for each decoder (the managed one and Raylib's native one, which the
/// window host registers and a headless run registers by hand) and each screencast format: frames copied to the game's texture per second against the frames the browser's
/// screencast sent in the same seconds (goal at least 0.9x), and the managed bytes the game thread allocates per
/// frame while the page is shown at a steady size (goal 0). The loop is stepped as fast as it goes with a 1 ms rest
/// between frames, so the copy rate measures the feed, not a frame pacer; in the window each frame's time is split into
/// the loop with the UI draw and the present.
/// </summary>
[MemoryDiagnoser]
public class WebViewFrameBenchmarks
{
    private WebViewBenchScene? _scene;
    private EngineLoop? _without;
    private WebViewComponent? _view;

    private static readonly string Page = "<!DOCTYPE html><html><body style='margin:0;background:#17213a;color:#fff;font:28px sans-serif'>" +
                                          "<div id='b' style='width:200px;height:200px;background:#ff8a3d'></div><h1>商城 Mall</h1><p>" +
                                          string.Concat(Enumerable.Repeat("A page of text and colour, scrolled and animated. ", 30)) + "</p>" +
                                          "<script>var t=0;function f(){t++;document.getElementById('b').style.transform='translateX('+(t%500)+'px)';requestAnimationFrame(f);}f();</script></body></html>";

    [GlobalSetup]
    public void Setup()
    {
        _without = new EngineLoop(new ManualClock());
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _scene = new WebViewBenchScene(Page);
        _view = _scene.AddView();

        var page = ((ChromiumWebView)_view.Backend).Page!;
        var decoders = new List<IImageDecoder> { StbImageDecoder.Instance };
        if (ImageDecoders.Native != null) decoders.Add(ImageDecoders.Native);
        Console.WriteLine($"// {FrameFeed.DecodeWorkers} decode workers; load: {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var decoder in decoders)
        foreach (var format in new[] { "png", "jpeg" })
            MeasureShown(page, decoder, format);
        // The frame benchmarks below compare the bare loops: the hidden page draws nothing.
        _scene.StopDrawing();
    }

    /// <summary>Shows the page for a few seconds: frames sent against frames copied, and the game thread's bytes per frame.</summary>
    private void MeasureShown(ChromiumPage page, IImageDecoder decoder, string format)
    {
        var scene = _scene!;
        page.Frames.Decoder = decoder;
        WebViewHost.ScreencastFormat = format;
        var copiedBefore = page.Frames.FramesCopied;
        _view!.Show(0);
        scene.Spin(() => page.Frames.FramesCopied > copiedBefore + 5, "the first frames");
        var received = page.Frames.FramesReceived;
        var copied = page.Frames.FramesCopied;
        var decoded = page.Frames.FramesDecoded;
        var replaced = page.Frames.FramesReplaced;
        var decodeTime = page.Frames.DecodeTime;
        var attempts = page.Frames.DecodeAttempts;
        scene.TimeInFrames = scene.TimePresenting = TimeSpan.Zero;
        var watch = Stopwatch.StartNew();
        long bytes = 0;
        long frames = 0;
        while (watch.Elapsed < TimeSpan.FromSeconds(4))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            Thread.Sleep(1);
        }
        var seconds = watch.Elapsed.TotalSeconds;
        var sent = (page.Frames.FramesReceived - received) / seconds;
        var shown = (page.Frames.FramesCopied - copied) / seconds;
        Console.WriteLine($"// {decoder.Name} {format}: {shown:F1} frames/s copied vs {sent:F1} frames/s sent by the screencast ({shown / Math.Max(1e-9, sent):F2}x); " +
                          $"{bytes / (double)frames:F1} bytes per game frame over {frames} game frames ({frames / seconds:F0}/s); " +
                          $"{page.Frames.FramesReplaced - replaced} replaced before a worker took them, {page.Frames.FramesDecoded - decoded} decoded " +
                          $"({(page.Frames.DecodeTime - decodeTime).TotalMilliseconds / Math.Max(1, page.Frames.DecodeAttempts - attempts):F1} ms each), {page.Frames.FramesFailed} failed");
        if (scene.HasWindow)
            Console.WriteLine($"//   a game frame: {scene.TimeInFrames.TotalMilliseconds / frames:F2} ms in the loop and the UI draw, {scene.TimePresenting.TotalMilliseconds / frames:F2} ms presenting");
        var hidden = false;
        _view.Hide(0, () => hidden = true);
        scene.Spin(() => hidden, "the page to hide");
        // Let the last frames of this format drain before the next starts.
        var drain = Stopwatch.StartNew();
        scene.Spin(() => drain.Elapsed > TimeSpan.FromMilliseconds(300), "the last frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _without?.Dispose();
    }

    [Benchmark(Description = "frame with the page hidden")]
    public void FrameWithHiddenPage() => _scene!.Loop.Step(1f / 60f);

    [Benchmark(Baseline = true, Description = "frame without a web view (floor)")]
    public void FrameWithoutWebView() => _without!.Step(1f / 60f);
}
