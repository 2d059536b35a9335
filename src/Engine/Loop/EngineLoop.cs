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
/// <item><see cref="FrameStage.PostedWork"/>: main-thread work posted from other threads (web replies and the like);
/// package operations are ticked after it;</item>
/// <item><see cref="FrameStage.Input"/>: the host has filled <see cref="Input"/> before the frame; the frame's input
/// state (pointer delta) is formed; then the input axes and the enabled input actions update, raising their
/// notices (<see cref="InputState"/>);</item>
/// <item><see cref="FrameStage.FirstFrame"/>: first-frame hooks of components that became active and enabled since the last frame;</item>
/// <item>fixed steps, as many as game time allows, each running <see cref="FrameStage.FixedUpdate"/> (fixed hooks),
/// <see cref="FrameStage.Physics"/> (the physics step) and <see cref="FrameStage.FixedRoutines"/> (fixed-step routine waits);</item>
/// <item><see cref="FrameStage.Update"/>: per-frame hooks, in creation order;</item>
/// <item><see cref="FrameStage.Routines"/>: step-routine resumption and delayed calls;</item>
/// <item><see cref="FrameStage.Animation"/>: animators and tweens;</item>
/// <item><see cref="FrameStage.LateUpdate"/>: late per-frame hooks;</item>
/// <item><see cref="FrameStage.Audio"/>: ended and scheduled-stop sources stop, the backend renders the rest (<see cref="Audio"/>);</item>
/// <item><see cref="FrameStage.Layout"/>: UI layout;</item>
/// <item><see cref="FrameStage.Render"/>: the 3D cameras render;</item>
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
/// The loop being built becomes <see cref="Current"/>; new scene objects go into its active scene.
/// Everything here belongs to the main thread; other threads hand work over through <see cref="MainThread"/>.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private static EngineLoop? _current;

    private readonly IClock _clock;
    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _fixedUpdate = new();
    private readonly HookList _appEvents = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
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
        MainThread = new MainThreadDispatcher();
        Input = new InputState();
        Audio = new AudioSystem(Time);
        _stages[(int)FrameStage.Time] = new StageWork(AdvanceTime);
        _stages[(int)FrameStage.PostedWork] = new StageWork(() => MainThread.Drain(_report));
        _stages[(int)FrameStage.Input] = new StageWork(Input.BeginFrame);
        _stages[(int)FrameStage.FirstFrame] = new StageWork(RunStarts);
        _stages[(int)FrameStage.FixedUpdate] = new StageWork(RunFixedHooks);
        _stages[(int)FrameStage.Physics] = new StageWork(null);
        _stages[(int)FrameStage.FixedRoutines] = new StageWork(Routines.ResumeFixed);
        _stages[(int)FrameStage.Update] = new StageWork(() => RunHooks(_update, HookKind.Update));
        _stages[(int)FrameStage.Routines] = new StageWork(Routines.ResumeFrame);
        _stages[(int)FrameStage.Animation] = new StageWork(null);
        _stages[(int)FrameStage.LateUpdate] = new StageWork(() => RunHooks(_lateUpdate, HookKind.LateUpdate));
        _stages[(int)FrameStage.Audio] = new StageWork(null);
        _stages[(int)FrameStage.Layout] = new StageWork(null);
        _stages[(int)FrameStage.Render] = new StageWork(null);
        _stages[(int)FrameStage.UIDraw] = new StageWork(null);
        _stages[(int)FrameStage.EndOfFrame] = new StageWork(Routines.ResumeEndOfFrame);
        _stages[(int)FrameStage.Destroys] = new StageWork(RunDestroys);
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

    public RoutineScheduler Routines { get; }

    public MainThreadDispatcher MainThread { get; }

    public InputState Input { get; }

    /// <summary>The audio sources of this loop and the backend that renders them (the null backend until one is set).</summary>
    public AudioSystem Audio { get; }

    public IClock Clock => _clock;

    /// <summary>
    /// Grows whenever the shape of the hierarchy changes (a parent, a sibling order or a root changes); caches of
    /// tree walks compare it to know they are stale. It does not change for active-flag or component changes,
    /// which have their own hooks.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal void BumpHierarchy() => HierarchyVersion++;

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
        ForEachAppListener(c => c.RunAppFocus(hasFocus));
    }

    public void RaisePause(bool paused)
    {
        ForEachAppListener(c => c.RunAppPause(paused));
    }

    /// <summary>Runs the app-quit hooks of every live component once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested = true;
        ForEachAppListener(c => c.RunAppQuit());
    }

    /// <summary>Destroys every object at once (destroy hooks run) and stops being <see cref="Current"/>.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        foreach (var scene in Scenes.Loaded.ToArray())
            foreach (var root in scene.Roots.ToArray())
                DestroyImmediate(root);
        Audio.Dispose();
        _disposed = true;
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Reports an exception caught by the loop to the engine log.</summary>
    public void Report(Exception ex) => EngineLog.Exception(ex);

    /// <summary>The first live object with this name, active in the hierarchy, searching the loaded scenes in order.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root.Transform, name);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>
    /// The first component of type T on an active object in the loaded scenes, skipping objects that are
    /// destroyed or already scheduled for destruction; null when there is none.
    /// </summary>
    public T? FindFirstActive<T>() where T : class
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var found = FindComponentIn<T>(root.Transform);
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindAllActive<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
                list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    internal Component AttachComponent(SceneObject obj, Component c, bool runCreate)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{obj.Name}'");
        c.SceneObject = obj;
        obj.ComponentList.Add(c);
        var mask = HookMask.For(c.GetType());
        c.HookMask = mask;
        if ((mask & HookMask.Update) != 0) _update.Add(c);
        if ((mask & HookMask.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((mask & HookMask.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((mask & HookMask.AppEvents) != 0) _appEvents.Add(c);
        if ((mask & (HookMask.FirstFrame | HookMask.Update | HookMask.LateUpdate | HookMask.FixedUpdate)) != 0)
            _startQueue.Add(c);
        else
            c.StartedFlag = true;
        if (runCreate) RunCreate(c);
        return c;
    }

    internal void RunCreate(Component c)
    {
        if (c.CreatedFlag || c.DestroyedFlag) return;
        c.CreatedFlag = true;
        try
        {
            c.RunCreate();
        }
        catch (Exception ex)
        {
            Report(ex);
        }
        SyncEnableHook(c);
    }

    internal void SyncEnableHook(Component c)
    {
        if (!c.CreatedFlag || c.DestroyedFlag) return;
        var want = c.EnabledState && c.SceneObject.ActiveInHierarchy;
        if (want == c.EnableHookSent) return;
        c.EnableHookSent = want;
        try
        {
            if (want) c.RunEnable();
            else c.RunDisable();
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    internal void ScheduleDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyScheduledSelf) return;
        obj.DestroyScheduledSelf = true;
        _destroyQueue.Add(obj);
    }

    internal void ScheduleDestroy(Component c)
    {
        if (c.DestroyedFlag) return;
        _destroyQueue.Add(c);
    }

    internal void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DisableTree(obj.Transform);
        DestroyTree(obj.Transform);
        obj.Transform.DetachForDestroy();
        MarkTreeDestroyed(obj.Transform);
    }

    internal void DestroyImmediate(Component c)
    {
        if (c.DestroyedFlag) return;
        if (c.EnableHookSent)
        {
            c.EnableHookSent = false;
            Guard(c, static x => x.RunDisable());
        }
        Routines.StopAll(c);
        Guard(c, static x => x.RunDestroyed());
        c.DestroyedFlag = true;
        c.SceneObject.ComponentList.Remove(c);
        MarkListsDirty();
    }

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
        Time.GameTime += Time.DeltaTime;
    }

    private enum HookKind
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    private void RunFixedHooks() => RunHooks(_fixedUpdate, HookKind.FixedUpdate);

    private void RunHooks(HookList list, HookKind kind)
    {
        var items = list.Items;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (!(c.StartedFlag & c.EnableHookSent)) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.FixedUpdate: c.RunFixedUpdate(); break;
                    case HookKind.Update: c.RunUpdate(); break;
                    default: c.RunLateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var n = _startQueue.Count;
        var keep = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c.DestroyedFlag) continue;
            if (!c.CreatedFlag || !c.IsActiveAndEnabled)
            {
                _startQueue[keep++] = c;
                continue;
            }
            c.StartedFlag = true;
            if ((c.HookMask & HookMask.FirstFrame) != 0)
            {
                try
                {
                    c.RunFirstFrame();
                }
                catch (Exception ex)
                {
                    Report(ex);
                }
            }
        }
        // Components added by first-frame hooks sit after n; keep them for the next frame.
        var added = _startQueue.Count - n;
        for (var i = 0; i < added; i++) _startQueue[keep + i] = _startQueue[n + i];
        _startQueue.RemoveRange(keep + added, _startQueue.Count - keep - added);
    }

    private void RunDestroys()
    {
        // Destroy hooks may schedule more destruction; it is carried out in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj: DestroyImmediate(obj); break;
                case Component c: DestroyImmediate(c); break;
            }
        }
        _destroyQueue.Clear();
        _update.Compact();
        _lateUpdate.Compact();
        _fixedUpdate.Compact();
        _appEvents.Compact();
    }

    private void DisableTree(Transform t)
    {
        var obj = t.SceneObject;
        Routines.StopAllOnObject(obj);
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.EnableHookSent || c.DestroyedFlag) continue;
            c.EnableHookSent = false;
            Guard(c, static x => x.RunDisable());
        }
        for (var i = 0; i < t.ChildCount; i++) DisableTree(t.GetChild(i));
    }

    private void DestroyTree(Transform t)
    {
        var comps = t.SceneObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            Routines.StopAll(c);
            if (c.CreatedFlag) Guard(c, static x => x.RunDestroyed());
        }
        for (var i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i));
    }

    private void MarkTreeDestroyed(Transform t)
    {
        var obj = t.SceneObject;
        foreach (var c in obj.ComponentList)
        {
            c.DestroyedFlag = true;
            c.EnableHookSent = false;
        }
        obj.MarkDestroyed();
        for (var i = 0; i < t.ChildCount; i++) MarkTreeDestroyed(t.GetChild(i));
        MarkListsDirty();
    }

    private void MarkListsDirty()
    {
        _update.MarkDirty();
        _lateUpdate.MarkDirty();
        _fixedUpdate.MarkDirty();
        _appEvents.MarkDirty();
    }

    private void ForEachAppListener(Action<Component> hook)
    {
        var items = _appEvents.Items;
        var n = _appEvents.Count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (c.DestroyedFlag || !c.CreatedFlag) continue;
            try
            {
                hook(c);
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
    }

    private void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    private void Invoke(Action? action)
    {
        if (action == null) return;
        foreach (var d in action.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
    }

    private static SceneObject? FindIn(Transform t, string name)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    private T? FindComponentIn<T>(Transform t) where T : class
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.DestroyScheduledSelf) return null;
        foreach (var c in obj.ComponentList)
            if (c is T match && !c.DestroyedFlag) return match;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindComponentIn<T>(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }
}
