using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Raylib.UI;
using Engine.Scene;
using Engine.UI;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Platform.WebView;
using static Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>
/// What the web view benchmarks share: one page served on loopback, a 750 x 1334 window when there is a display
/// (its canvases drawn by the window's drawer; under <c>xvfb-run</c>) or else a headless loop, and a canvas in
/// that loop holding the web view at the page's size. The log is silenced; the window is unpaced.
/// </summary>
internal sealed class WebViewBenchScene : IDisposable
{
    public const int Width = 750;
    public const int Height = 1334;
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(30);

    private readonly WebApplication _app;
    private readonly RaylibHost? _host;
    private RaylibCanvasRenderer? _canvases;
    private readonly SceneObject _canvas;

    public WebViewBenchScene(string page)
    {
        EngineLog.SetSinks();
        var app = WebApplication.CreateSlimBuilder().Build();
        app.Urls.Add("http://127.0.0.1:0");
        app.MapGet("/page", () => Results.Text(page, "text/html"));
        app.StartAsync().GetAwaiter().GetResult();
        _app = app;
        Url = app.Urls.First() + "/page";

        _host = RaylibHost.TryCreate(new HostOptions { WindowWidth = Width, WindowHeight = Height, TargetFrameRate = 0 }, out var failure);
        if (_host == null)
        {
            Console.WriteLine("// no window (" + failure + "): the loop runs headless");
            // The native decoder needs no window: a headless run measures it too.
            Engine.Rendering.ImageDecoders.Native = Engine.Raylib.Rendering.RaylibImageDecoder.Instance;
        }
        else SetTargetFPS(0);
        // A new loop is the current one: the canvas is made in it.
        Loop = new EngineLoop(new ManualClock());
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<RectTransform>();
        _canvas.AddComponent<Canvas>();
        if (_host != null) _canvases = RaylibCanvasRenderer.Attach(Loop);
        WebViewHost.Enabled = true;
        WebViewHost.Screencast = true;
    }

    public string Url { get; }

    /// <summary>Time spent in the window's frames up to their end (the loop's work, the UI drawn and uploaded), all frames together.</summary>
    public TimeSpan TimeInFrames { get; set; }

    /// <summary>Time spent ending the window's frames: the draw batch flushed and the picture presented to the display.</summary>
    public TimeSpan TimePresenting { get; set; }

    public EngineLoop Loop { get; }

    public bool HasWindow => _host != null;

    /// <summary>A web view on the canvas at the page's size, its page loaded.</summary>
    public WebViewComponent AddView()
    {
        var holder = new SceneObject("WebView");
        holder.Transform.SetParent(_canvas.Transform, false);
        holder.AddComponent<RectTransform>().sizeDelta = new Vector2(Width, Height);
        var view = holder.AddComponent<WebViewComponent>();
        var loaded = false;
        view.OnPageFinished += (_, _) => loaded = true;
        view.Load(Url);
        Spin(() => loaded, "the page to load");
        return view;
    }

    /// <summary>One frame: drawn into the window when there is one.</summary>
    public void Step()
    {
        if (_host == null)
        {
            Loop.Step(1f / 60f);
            return;
        }
        var started = Stopwatch.GetTimestamp();
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        Loop.Step(1f / 60f);
        var stepped = Stopwatch.GetTimestamp();
        EndDrawing();
        TimeInFrames += Stopwatch.GetElapsedTime(started, stepped);
        TimePresenting += Stopwatch.GetElapsedTime(stepped);
    }

    /// <summary>Steps frames, resting 1 ms between them, until <paramref name="done"/>; throws after <see cref="Budget"/>.</summary>
    public void Spin(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Budget) throw new TimeoutException("timed out waiting for " + what);
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Stops drawing the canvases, so the loop's frames cost what a headless loop's do.</summary>
    public void StopDrawing()
    {
        _canvases?.Dispose();
        _canvases = null;
    }

    public void Dispose()
    {
        StopDrawing();
        Loop.Dispose();
        WebViewHost.Shutdown();
        _host?.Dispose();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
