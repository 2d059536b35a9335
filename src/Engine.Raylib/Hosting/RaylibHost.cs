using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Rendering;
using Engine.Raylib.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Runs the frame loop in a resizable desktop window drawn with Raylib. <see cref="TryCreate"/> opens the window
/// (so a failure is known before the loop starts); <see cref="Run"/> then runs one frame per window refresh on
/// the calling thread, which must be the thread that opened the window:
/// <list type="number">
/// <item>a close of the window (its close button or the system's) requests quit and ends the run;</item>
/// <item>focus changes are raised on the loop, and minimising or restoring the window raises the pause notice
/// (<see cref="EngineLoop.RaisePause"/> true, then false); pointer, buttons (press and release edges latched), wheel, keys and typed text are copied into
/// <see cref="EngineLoop.Input"/>;</item>
/// <item>drawing begins on a cleared dark background and <see cref="EngineLoop.Frame"/> runs, so work in the render
/// stage (the render pipeline's camera loop among them) draws with Raylib and OpenGL directly, and the UI draw
/// stage draws the loop's canvases over it through <see cref="Canvases"/>;</item>
/// <item>the frame rate is drawn in the top-left corner when <see cref="HostOptions.ShowFrameRate"/> says so, the screenshot is taken if this is the last frame,
/// and drawing ends (Raylib presents, waits for <see cref="HostOptions.TargetFrameRate"/> and polls events).</item>
/// </list>
/// The run ends on the frame limit, a quit request or the window closing; then <see cref="EngineLoop.Quit"/> runs
/// and the window closes. Raylib has one window per process: only one host can be open at a time. While the
/// window is open its OpenGL device is <see cref="Engine.Rendering.GraphicsDevice.Current"/>; the frame rate follows
/// <see cref="Engine.Rendering.QualitySettings.targetFrameRate"/> when that is above 0, unless
/// <see cref="HostOptions.FrameRateOverridesQuality"/>. Opening the window also registers Raylib's native image
/// decoder as <see cref="Engine.Rendering.ImageDecoders.Native"/> (it stays registered after the window closes).
/// </summary>
public sealed class RaylibHost : IFrameHost, IDisposable
{
    private static readonly Color Background = new(24, 26, 32, 255);
    private static readonly Color FrameRateColour = new(120, 220, 120, 255);
    private static RaylibHost? _open;

    private readonly RaylibInput _input = new();
    private string _frameRateLabel = "FPS: 0";
    private int _frameRateLabelValue;
    private bool _closed;

    private RaylibHost()
    {
    }

    /// <summary>Frame rate of the current or last run, on the loop's clock.</summary>
    public FrameRateCounter FrameRate { get; } = new();

    /// <summary>The drawer of the loop's canvases while <see cref="Run"/> runs; null otherwise.</summary>
    public RaylibCanvasRenderer? Canvases { get; private set; }

    /// <summary>Frames run by the current or last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>True once the window has been closed by the user or the system during a run.</summary>
    public bool ClosedByUser { get; private set; }

    /// <summary>
    /// Opens the window described by <paramref name="options"/>. Returns null, with the reason in
    /// <paramref name="failure"/>, when this process has no display, the native library is missing, a window is
    /// already open or the window system refused; the caller decides whether to go on without a window.
    /// </summary>
    public static RaylibHost? TryCreate(HostOptions options, out string failure)
    {
        if (_open != null)
        {
            failure = "a window is already open";
            return null;
        }

        var obstacle = WindowSupport.FindObstacle();
        if (obstacle != null)
        {
            failure = obstacle;
            return null;
        }

        RaylibTraceLog.Install();
        RaylibTraceLog.ForgetProblems();
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Math.Max(1, options.WindowWidth), Math.Max(1, options.WindowHeight), options.WindowTitle);
        if (!IsWindowReady())
        {
            var why = RaylibTraceLog.LastProblem;
            failure = "the window system refused to open a window" + (why != null ? " (" + why + ")" : "");
            return null;
        }
        Engine.Input.Clipboard.Reader = static () => GetClipboardText_();
        Engine.Input.Clipboard.Writer = static text => SetClipboardText(text);

        // Escape belongs to the game, not to Raylib's built-in "close on Escape".
        SetExitKey(KeyboardKey.Null);
        Engine.Rendering.GraphicsDevice.Current = new RaylibGraphicsDevice();
        Engine.Rendering.ImageDecoders.Native = RaylibImageDecoder.Instance;
        failure = "";
        return _open = new RaylibHost();
    }

    public void Run(EngineLoop loop, HostOptions options)
    {
        if (_closed)
        {
            EngineLog.Error("RaylibHost.Run: the window of this host is already closed");
            loop.Quit();
            return;
        }

        SetWindowTitle(options.WindowTitle);
        var appliedRate = ApplyFrameRate(options, int.MinValue);
        FrameRate.Reset();
        FramesRun = 0;
        ClosedByUser = false;
        bool focused = IsWindowFocused();
        bool minimised = IsWindowMinimized();
        Canvases = RaylibCanvasRenderer.Attach(loop);
        try
        {
            RunFrames(loop, options, appliedRate, focused, minimised);
        }
        finally
        {
            Canvases.Dispose();
            Canvases = null;
        }

        loop.Quit();
        Close();
    }

    private void RunFrames(EngineLoop loop, HostOptions options, int appliedRate, bool focused, bool minimised)
    {
        while (!loop.QuitRequested && !ReachedLimit(options))
        {
            if (WindowShouldClose())
            {
                ClosedByUser = true;
                loop.RequestQuit();
                break;
            }

            bool nowFocused = IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                loop.RaiseFocus(focused);
            }

            // Minimising the window pauses the app (as sending a phone app to the background does); restoring resumes it.
            bool nowMinimised = IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                loop.RaisePause(minimised);
            }

            appliedRate = ApplyFrameRate(options, appliedRate);
            // The requested orientation turns the window: width and height swap when they disagree with it.
            var (orientedWidth, orientedHeight) = Engine.Device.Screen.Oriented(GetScreenWidth(), GetScreenHeight());
            if (orientedWidth != GetScreenWidth()) SetWindowSize(orientedWidth, orientedHeight);
            loop.SetSurfaceSize(orientedWidth, orientedHeight);
            _input.Fill(loop.Input);
            BeginDrawing();
            ClearBackground(Background);
            loop.Frame();
            FramesRun++;
            FrameRate.Tick(loop.Clock.Now);
            if (options.ShowFrameRate()) DrawText(FrameRateLabel(), 10, 10, 20, FrameRateColour);
            if (options.ScreenshotPath != null && (loop.QuitRequested || ReachedLimit(options)))
                WriteScreenshot(options.ScreenshotPath);
            EndDrawing();
        }
    }

    /// <summary>Closes the window if it is still open.</summary>
    public void Dispose() => Close();

    /// <summary>The run's rate when explicit, else the quality settings' rate when above 0, else the run's; Raylib is
    /// told only on a change.</summary>
    private static int ApplyFrameRate(HostOptions options, int applied)
    {
        var wanted = options.FrameRateWith(Engine.Rendering.QualitySettings.targetFrameRate);
        if (wanted != applied) SetTargetFPS(wanted);
        return wanted;
    }

    private bool ReachedLimit(HostOptions options) => options.MaxFrames is int max && FramesRun >= max;

    private string FrameRateLabel()
    {
        var value = FrameRate.RoundedFramesPerSecond;
        if (value != _frameRateLabelValue)
        {
            _frameRateLabelValue = value;
            _frameRateLabel = "FPS: " + value;
        }
        return _frameRateLabel;
    }

    /// <summary>Writes what the window's back buffer holds now as a PNG; a path that cannot be written is logged as an error.</summary>
    public static void WriteScreenshot(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"screenshot '{path}' not written: {ex.Message}");
            return;
        }

        // Drawing is batched; flush it so the read-back sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, fullPath)) EngineLog.Error($"screenshot '{fullPath}' not written");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        Engine.Rendering.GraphicsDevice.Current = new Engine.Rendering.RecordingGraphicsDevice();
        CloseWindow();
        if (ReferenceEquals(_open, this)) _open = null;
    }
}
