using System.Collections;
using Engine.Loop;
using Engine.Routines;

namespace Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The frame loop calls the hooks a subclass overrides:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> once, synchronously inside <see cref="SceneObject.AddComponent{T}"/> (or at the end of a clone).</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/> whenever the component becomes active and enabled, or stops being so.</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame phase in which the component is active and enabled,
/// before its first <see cref="OnUpdate"/>; a component added during a frame starts on the next one.</item>
/// <item><see cref="OnFixedUpdate"/>, <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/> per fixed step and per frame, in creation order.</item>
/// <item><see cref="OnDestroyed"/> once, when the component or its object is destroyed (after <see cref="OnDisable"/>).</item>
/// <item><see cref="OnAppQuit"/>, <see cref="OnAppFocus"/>, <see cref="OnAppPause"/> when the app quits, gains or loses focus, pauses.</item>
/// </list>
/// Exceptions thrown by a hook are reported to the engine log as kind Exception and the frame goes on.
/// </summary>
public abstract class Component
{
    internal bool CreatedFlag;
    internal bool StartedFlag;
    internal bool DestroyedFlag;
    internal bool EnabledState = true;
    /// <summary>Created, enabled, active in the hierarchy and not destroyed: the enable hook has run. Frame walks test only this and <see cref="StartedFlag"/>.</summary>
    internal bool EnableHookSent;
    internal int HookMask;
    /// <summary>Delayed calls pending on this component (<see cref="Invoke"/>).</summary>
    internal int PendingInvokes;
    /// <summary>This component's slot in its loop's delayed calls; -1 while it has none.</summary>
    internal int InvokeSlot = -1;
    private Engine.Routines.DelayedCalls? _delayedCalls;

    protected Component()
    {
        InstanceId = InstanceIds.Next();
    }

    public int InstanceId { get; }

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The frame loop this component's object lives in.</summary>
    public EngineLoop Loop => SceneObject.Loop;

    /// <summary>The clocks of this component's frame loop.</summary>
    public EngineTime Time => SceneObject.Loop.Time;

    public string Name => SceneObject.Name;

    /// <summary>Whether the component takes part in frame hooks. Disabling keeps its step routines running.</summary>
    public bool Enabled
    {
        get => EnabledState;
        set
        {
            if (EnabledState == value) return;
            EnabledState = value;
            if (!DestroyedFlag) SceneObject.Loop.World.SyncEnableHook(this);
        }
    }

    public bool IsActiveAndEnabled => !DestroyedFlag && EnabledState && SceneObject.ActiveInHierarchy;

    /// <summary>True while neither the component nor its object has been destroyed.</summary>
    public static bool IsAlive(Component? component) => component != null && !component.DestroyedFlag && !component.SceneObject.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>
    /// Starts a step routine owned by this component. Its first step runs inside this call; later steps resume
    /// when the yielded wait is over. The routine ends with its owner's destruction or its object's deactivation.
    /// Starting on an inactive object logs an error and returns a handle that is already done.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => SceneObject.Loop.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => SceneObject.Loop.Routines.Stop(handle);

    public void StopAllRoutines() => SceneObject.Loop.Routines.StopAll(this);

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="seconds"/> of scaled game time, in the step-routine stage of the frame it falls due (0 s: the
    /// next pass of that stage, never inside this call). Scheduling twice calls twice. An unknown name logs one
    /// error and schedules nothing. Pending calls survive disabling and are dropped when the component is destroyed.
    /// See <see cref="Engine.Routines.DelayedCalls"/>.
    /// </summary>
    public void Invoke(string methodName, float seconds) => DelayedCallList.Schedule(this, methodName, seconds);

    /// <summary>Drops every pending delayed call of this component.</summary>
    public void CancelInvoke() => DelayedCallList.Cancel(this, null);

    /// <summary>Drops the pending delayed calls of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => DelayedCallList.Cancel(this, methodName);

    /// <summary>Whether a delayed call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => DelayedCallList.IsPending(this, methodName);

    /// <summary>Whether any delayed call of this component is pending.</summary>
    public bool IsInvoking() => DelayedCallList.IsPending(this, null);

    private Engine.Routines.DelayedCalls DelayedCallList => _delayedCalls ??= SceneObject.Loop.DelayedCalls;

    /// <summary>Schedules a scene object or component for destruction at the end of the frame.</summary>
    public static void Destroy(Component component) => component.SceneObject.Loop.World.ScheduleDestroy(component);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void OnFirstFrame() { }

    protected virtual void OnFixedUpdate() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDestroyed() { }

    protected virtual void OnAppQuit() { }

    protected virtual void OnAppFocus(bool hasFocus) { }

    protected virtual void OnAppPause(bool paused) { }

    /// <summary>Lets go of the assets this component holds; the engine calls it once, as the component is destroyed (created or not).</summary>
    internal virtual void ReleaseHolds()
    {
    }

    internal void RunCreate() => OnCreate();

    internal void RunEnable() => OnEnable();

    internal void RunDisable() => OnDisable();

    internal void RunFirstFrame() => OnFirstFrame();

    internal void RunFixedUpdate() => OnFixedUpdate();

    internal void RunUpdate() => OnUpdate();

    internal void RunLateUpdate() => OnLateUpdate();

    internal void RunDestroyed() => OnDestroyed();

    internal void RunAppQuit() => OnAppQuit();

    internal void RunAppFocus(bool hasFocus) => OnAppFocus(hasFocus);

    internal void RunAppPause(bool paused) => OnAppPause(paused);
}
