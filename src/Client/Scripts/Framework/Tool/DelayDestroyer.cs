using System.Collections;
using Engine.Routines;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Destroys an object, or calls back instead, <see cref="delay"/> game seconds after <see cref="SetDelay"/>.
/// With a callback, <see cref="started"/> drops 0.5 seconds before the call (immediately for delays shorter
/// than that, and the call then comes 0.5 seconds and a frame later). Each <see cref="SetDelay"/> starts its own
/// wait, and each acts with the callback and target stored last. Deactivating or destroying the object ends the
/// waits with no action; disabling the component only clears <see cref="started"/>.
/// </summary>
public sealed class DelayDestroyer : Component
{
    public delegate void destroyDelegate();

    private const float CallbackLeadTime = 0.5f;

    public float delay;
    private bool started;
    private SceneObject? destroyer;
    private destroyDelegate? destroyCallBack;
    private int delayIndex;

    /// <summary>True from <see cref="SetDelay"/> until the lead time before the action begins.</summary>
    public bool Started => started;

    /// <summary>How many delays were started.</summary>
    public int DelayIndex => delayIndex;

    /// <param name="v">Seconds of game time until the action.</param>
    /// <param name="destroyCallBack">Called instead of destroying anything; may be null.</param>
    /// <param name="destroyer">The object to destroy; null destroys this component's own object.</param>
    public void SetDelay(float v, destroyDelegate? destroyCallBack, SceneObject? destroyer)
    {
        delay = v;
        this.destroyCallBack = destroyCallBack;
        this.destroyer = destroyer;
        started = true;
        StartRoutine(Wait());
    }

    protected override void OnDisable() => started = false;

    private IEnumerator Wait()
    {
        delayIndex++;
        var lead = destroyCallBack != null ? CallbackLeadTime : 0f;
        yield return new WaitSeconds(delay - lead);
        started = false;
        yield return new WaitSeconds(lead);
        var callback = destroyCallBack;
        if (callback != null) callback();
        else SceneObject.Destroy(destroyer ?? SceneObject);
    }
}
