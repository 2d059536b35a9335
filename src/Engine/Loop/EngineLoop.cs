using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;

namespace Engine.Loop;

/// <summary>
/// One engine world and the loop that drives it. One frame runs the <see cref="FrameStage"/>s in this order:
/// <list type="number">
/// <item><see cref="FrameStage.Time"/>: the clock is read, delta and game time advance (delta capped by <see cref="EngineTime.MaximumDeltaTime"/>);</item>
/// <item><see cref="FrameStage.PostedWork"/>: scene unloads begun in an earlier frame complete
/// (<see cref="SceneList.UnloadSceneAsync(Scene.Scene)"/>); main-thread work posted from other threads (web replies and
/// the like); package operations are ticked after it;</item>
/// <item><see cref="FrameStage.Input"/>: the host has filled <see cref="Input"/> before the frame; the frame's input
/// state (pointer delta) is formed; then the input axes and the enabled input actions update, raising their
/// notices (<see cref="InputState"/>);</item>
/// <item><see cref="FrameStage.FirstFrame"/>: first-frame hooks of components that became active and enabled since the last frame;</item>
/// <item>fixed steps, as many as game time allows, each running <see cref="FrameStage.FixedUpdate"/> (fixed hooks),
/// <see cref="FrameStage.Physics"/> (the physics step) and <see cref="FrameStage.FixedRoutines"/> (fixed-step routine waits);</item>
/// <item><see cref="FrameStage.Update"/>: per-frame hooks, in creation order;</item>
/// <item><see cref="FrameStage.Routines"/>: step-routine resumption, then the delayed calls that fell due
/// (<see cref="Engine.Routines.DelayedCalls"/>);</item>
/// <item><see cref="FrameStage.Animation"/>: animators (each followed by its object's animator-move hooks) and tweens;</item>
/// <item><see cref="FrameStage.LateUpdate"/>: late per-frame hooks;</item>
/// <item><see cref="FrameStage.Audio"/>: ended and scheduled-stop sources stop, the backend renders the rest (<see cref="Audio"/>);</item>
/// <item><see cref="FrameStage.Layout"/>: UI layout;</item>
/// <item><see cref="FrameStage.Render"/>: skinned meshes are deformed, then the 3D cameras render;</item>
/// <item><see cref="FrameStage.UIDraw"/>: the UI is drawn over them, by the window's drawer or the headless recorder;</item>
/// <item><see cref="FrameStage.EndOfFrame"/>: end-of-frame routine waits;</item>
/// <item><see cref="FrameStage.Destroys"/>: deferred destroys;</item>
/// <item>the frame's input edges are kept for the next frame and the frame counter advances.</item>
/// </list>
/// A subsystem joins the frame with <see cref="Attach"/>: a stage and an order within it. The stage's own work
/// (above) sits at order 0; attached work of a negative order runs before it, of order 0 or more after it, lower
/// orders first and equal orders in attach order. Attaching and detaching allocate; running a frame does not, and
/// work attached or detached while a stage runs takes effect the next time that stage runs.
/// Work done between frames (set-up code, tests) counts as belonging to the frame about to run.
/// Exceptions thrown by any hook, attached work or routine step are reported to <see cref="EngineLog"/> as kind
/// Exception ("TypeName: message" with the stack trace) and the frame goes on.
/// The objects the hooks belong to, their lifecycle and the scene queries are the loop's <see cref="World"/>, which
/// runs its hook walks as the own work of the hook stages; the loop itself drives stages, time and routines.
/// The loop being built becomes <see cref="Current"/>; new scene objects go into its active scene.
/// Everything here belongs to the main thread; other threads hand work over through <see cref="MainThread"/>.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private static EngineLoop? _current;

    private readonly IClock _clock;
    private readonly StageWork[] _stages = new StageWork[StageCount];
    private readonly Action<Exception> _report;
    private double _lastFrameReal;
    private bool _inFrame;
    private bool _disposed;

    private const int StageCount = (int)FrameStage.Destroys + 1;

    public EngineLoop(IClock? clock = null, string firstSceneName = "Main")
    {
        _clock = clock ?? new StopwatchClock();
        _report = Report;
        _lastFrameReal = _clock.Now;
        Time = new EngineTime(_clock);
        Scenes = new SceneList(this, firstSceneName);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        MainThread = new MainThreadDispatcher();
        Input = new InputState();
        Audio = new AudioSystem(Time);
        for (var i = 0; i < StageCount; i++) _stages[i] = new StageWork();
        SetOwnWork(FrameStage.Time, AdvanceTime);
        SetOwnWork(FrameStage.PostedWork, () => MainThread.Drain(_report));
        SetOwnWork(FrameStage.Input, Input.BeginFrame);
        SetOwnWork(FrameStage.FixedRoutines, Routines.ResumeFixed);
        SetOwnWork(FrameStage.Routines, Routines.ResumeFrame);
        SetOwnWork(FrameStage.EndOfFrame, Routines.ResumeEndOfFrame);
        World = new World(this, Scenes);
        Attach(FrameStage.PostedWork, Scenes.CompleteUnloads, -1);
        Attach(FrameStage.Routines, DelayedCalls.RunDue);
        Attach(FrameStage.Input, () => Input.UpdateAxesAndActions(Time.UnscaledDeltaTime));
        Attach(FrameStage.Audio, Audio.Update);
        EngineLog.SetMainThread(Environment.CurrentManagedThreadId);
        _current = this;
    }

    /// <summary>The loop built last and not yet disposed; null before the first.</summary>
    public static EngineLoop? Current => _current;

    public static EngineLoop RequireCurrent() =>
        _current ?? throw new InvalidOperationException("no engine loop is running; build an EngineLoop first");

    public EngineTime Time { get; }

    public SceneList Scenes { get; }

    /// <summary>The objects of this loop: component lifecycle, frame hooks and scene queries.</summary>
    public World World { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Delayed calls by method name (<see cref="Component.Invoke"/>), run right after the step routines resume.</summary>
    public DelayedCalls DelayedCalls { get; }

    public MainThreadDispatcher MainThread { get; }

    public InputState Input { get; }

    /// <summary>The audio sources of this loop and the backend that renders them (the null backend until one is set).</summary>
    public AudioSystem Audio { get; }

    public IClock Clock => _clock;

    /// <summary>Width in pixels of a surface no host has sized: the headless screen.</summary>
    public const int HeadlessSurfaceWidth = 1920;

    /// <summary>Height in pixels of a surface no host has sized: the headless screen.</summary>
    public const int HeadlessSurfaceHeight = 1080;

    /// <summary>
    /// Size in pixels of what this loop draws to. The host sets it (a window to its drawing area before each
    /// frame; headless keeps <see cref="HeadlessSurfaceWidth"/> x <see cref="HeadlessSurfaceHeight"/>); cameras
    /// project onto it, the UI lays out on it and <see cref="Engine.Device.Screen"/> reports it.
    /// </summary>
    public System.Numerics.Vector2 SurfaceSize { get; private set; } = new(HeadlessSurfaceWidth, HeadlessSurfaceHeight);

    /// <summary>Sets <see cref="SurfaceSize"/>; a change is seen by the next UI pass and every later projection.</summary>
    public void SetSurfaceSize(float width, float height) => SurfaceSize = new System.Numerics.Vector2(width, height);

    /// <summary>The desktop app is always in play mode; tools that edit data offline would say false.</summary>
    public bool IsPlaying => true;

    /// <summary>True once <see cref="RequestQuit"/> was called; hosts stop stepping and call <see cref="Quit"/>.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Raised (main thread) when the system reports low memory; tests and a debug key raise it too.</summary>
    public event Action? LowMemory;

    /// <summary>
    /// Runs <paramref name="work"/> in every frame from now on, in <paramref name="stage"/> at
    /// <paramref name="order"/> (see the loop's summary for how orders sort). Attaching the same work twice runs it twice.
    /// </summary>
    public void Attach(FrameStage stage, Action work, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(work);
        StageOf(stage).Attach(work, order);
    }

    /// <summary>Stops running work attached to <paramref name="stage"/> (the first attachment of it); false when it was not attached.</summary>
    public bool Detach(FrameStage stage, Action work) => StageOf(stage).Detach(work);

    /// <summary>Sets the engine's own work of a stage (the clock, routines, the world's hook walks); once per stage, while the loop is built.</summary>
    internal void SetOwnWork(FrameStage stage, Action work) => _stages[(int)stage].SetOwn(work);

    private StageWork StageOf(FrameStage stage) =>
        (uint)stage < StageCount ? _stages[(int)stage] : throw new ArgumentOutOfRangeException(nameof(stage), stage, "not a frame stage");

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks to quit with a process exit code; a non-zero code is kept when later requests give 0.</summary>
    public void RequestQuit(int exitCode)
    {
        if (exitCode != 0) ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>The exit code the app ends with: 0 unless a quit request gave another.</summary>
    public int ExitCode { get; private set; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame => _inFrame;

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void Frame()
    {
        if (_inFrame) throw new InvalidOperationException("a frame is already running");
        if (_disposed) throw new ObjectDisposedException(nameof(EngineLoop));
        _inFrame = true;
        try
        {
            RunFrame();
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Advances a <see cref="ManualClock"/> by <paramref name="dt"/> seconds and runs one frame.</summary>
    public void Step(float dt = 1f / 60f)
    {
        if (_clock is not ManualClock manual)
            throw new InvalidOperationException("Step needs a loop built with a ManualClock");
        manual.Advance(dt);
        Frame();
    }

    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds, float dt = 1f / 60f)
    {
        var end = _clock.Now + seconds - 1e-9;
        while (_clock.Now < end) Step(dt);
    }

    /// <summary>Raises the low-memory notice.</summary>
    public void RaiseLowMemory() => Invoke(LowMemory);

    public void RaiseFocus(bool hasFocus)
    {
        World.ForEachAppListener(c => c.RunAppFocus(hasFocus));
    }

    public void RaisePause(bool paused)
    {
        World.ForEachAppListener(c => c.RunAppPause(paused));
    }

    /// <summary>Runs the app-quit hooks of every live component once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested = true;
        World.ForEachAppListener(c => c.RunAppQuit());
    }

    /// <summary>Destroys every object at once (destroy hooks run) and stops being <see cref="Current"/>.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        World.DestroyAll();
        Audio.Dispose();
        _disposed = true;
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Reports an exception caught by the loop to the engine log.</summary>
    public void Report(Exception ex) => EngineLog.Exception(ex);

    private void RunFrame()
    {
        Run(FrameStage.Time);
        Run(FrameStage.PostedWork);
        Run(FrameStage.Input);
        Run(FrameStage.FirstFrame);
        var step = Time.FixedDeltaTime;
        if (step > 0)
        {
            while (Time.FixedTime + step <= Time.GameTime + 1e-9)
            {
                Time.FixedTime += step;
                Time.InFixedStep = true;
                Run(FrameStage.FixedUpdate);
                Run(FrameStage.Physics);
                Time.InFixedStep = false;
                Run(FrameStage.FixedRoutines);
            }
        }
        for (var stage = FrameStage.Update; stage <= FrameStage.Destroys; stage++) Run(stage);
        Input.EndFrame();
        Time.FrameCount++;
    }

    private void Run(FrameStage stage) => _stages[(int)stage].Run(_report);

    private void AdvanceTime()
    {
        var now = _clock.Now;
        var realDelta = (float)Math.Min(Math.Max(0, now - _lastFrameReal), Time.MaximumDeltaTime);
        _lastFrameReal = now;
        Time.UnscaledDeltaTime = realDelta;
        Time.DeltaTime = realDelta * Time.TimeScale;
        Time.SmoothDeltaTime = Time.FrameCount == 0 ? Time.DeltaTime : Time.SmoothDeltaTime + (Time.DeltaTime - Time.SmoothDeltaTime) * EngineTime.SmoothingFactor;
        Time.GameTime += Time.DeltaTime;
    }

    private void Invoke(Action? action) => Handlers.InvokeEach(action, Report);


}
