using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Platform.Tweening;

namespace Client.Framework;

/// <summary>
/// One step of a <see cref="TweenSequence"/>: one property of one target tweened from a start to an end value.
/// <see cref="CreateTween"/> sets the target to the start value at once (so building a sequence leaves each
/// target at the start of its last-built step) and returns the tweener, which takes its actual start from the
/// property when the sequence reaches it. The step's kind of target and the part of the 4D values it uses follow
/// <see cref="AnimationType"/>: single values use x, 2D values x and y, 3D values x, y and z, colours all four.
/// Main thread.
/// </summary>
public sealed class SequenceAnimation
{
    public AddType AddType = AddType.Append;
    public SequenceTweenType AnimationType = SequenceTweenType.TweenMove;

    /// <summary>The object animated: a <see cref="Transform"/> or a component of the kind the type needs.</summary>
    public object? Target;

    public Vector4 ToValue;
    public bool UseToTarget;

    /// <summary>The object whose current value of the same property is the end value, when <see cref="UseToTarget"/>.</summary>
    public object? ToTarget;

    public bool UseFromValue;
    public Vector4 FromValue;
    public bool SpeedBased;

    /// <summary>Seconds, or units (degrees for rotations) per second when <see cref="SpeedBased"/>.</summary>
    public float DurationOrSpeed = 1f;

    public float Delay;
    public UpdateType UpdateType = UpdateType.Normal;
    public bool CustomEase;
    public AnimationCurve EaseCurve = new();
    public Ease Ease = Ease.OutQuad;
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    public bool Snapping;
    public UIEvent OnPlay = new();
    public UIEvent OnUpdate = new();
    public UIEvent OnComplete = new();

    private Action? _invokePlay;
    private Action? _invokeUpdate;
    private Action? _invokeComplete;

    /// <summary>
    /// The step's tweener, from the target's current value (or <see cref="FromValue"/>) to <see cref="ToValue"/> (or
    /// the to-target's value), start and end swapped when <paramref name="reverse"/>; null (nothing set anywhere)
    /// when the type is unknown or the target or to-target is missing or of another kind. A speed-based step
    /// lasts distance / speed; a speed of 0 or less gives duration 0 with a warning.
    /// </summary>
    public Tweener? CreateTween(bool reverse)
    {
        var binding = SequenceBindings.Of(AnimationType);
        if (binding == null) return null;
        var subject = binding.Resolve(Target);
        if (subject == null) return null;
        object? toSubject = null;
        if (UseToTarget)
        {
            toSubject = binding.Resolve(ToTarget);
            if (toSubject == null) return null;
        }
        var property = binding.Property;
        var end = Mask(toSubject != null ? property.Get(toSubject) : ToValue, property.Dimension);
        var start = Mask(UseFromValue ? FromValue : property.Get(subject), property.Dimension);
        if (reverse) (start, end) = (end, start);
        property.Set(subject, start);

        var duration = DurationOrSpeed;
        if (SpeedBased)
        {
            if (DurationOrSpeed <= 0f)
            {
                EngineLog.Warning($"speed {DurationOrSpeed} of a speed-based {AnimationType} step is not positive: it takes no time");
                duration = 0f;
            }
            else
            {
                duration = Distance(property, start, end) / DurationOrSpeed;
            }
        }

        var loop = subject is Component c ? c.Loop : ((Transform)subject).SceneObject.Loop;
        var tween = TweenManager.For(loop).To(property, subject, end, duration).SetSnapping(Snapping && binding.Snaps);
        tween.SetAutoKill(true);
        tween.SetTarget(subject is Component sc ? sc.SceneObject : ((Transform)subject).SceneObject);
        tween.SetLoops(Loops, LoopType);
        tween.SetUpdate(UpdateType);
        if (Delay > 0f) tween.SetDelay(Delay);
        if (CustomEase) tween.SetEase(EaseCurve);
        else tween.SetEase(Ease);
        tween.OnPlay(_invokePlay ??= () => OnPlay.Invoke());
        tween.OnUpdate(_invokeUpdate ??= () => OnUpdate.Invoke());
        tween.OnComplete(_invokeComplete ??= () => OnComplete.Invoke());
        return tween;
    }

    /// <summary>Sets the target to <see cref="FromValue"/> when the step uses it and the target fits; otherwise does nothing.</summary>
    internal void ApplyFromValue()
    {
        if (!UseFromValue) return;
        var binding = SequenceBindings.Of(AnimationType);
        var subject = binding?.Resolve(Target);
        if (binding == null || subject == null) return;
        binding.Property.Set(subject, Mask(FromValue, binding.Property.Dimension));
    }

    /// <summary>
    /// The angle between two sets of Euler angles: each axis's difference brought into -180 to 180 degrees, then the
    /// length of the three differences, taken modulo 360 after adding 360.
    /// </summary>
    public static float GetEulerAnglesAngle(Vector3 euler1, Vector3 euler2)
    {
        var d = new Vector3(Wrap(euler2.X - euler1.X), Wrap(euler2.Y - euler1.Y), Wrap(euler2.Z - euler1.Z));
        return (d.Length() + 360f) % 360f;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d > 180f ? d - 360f : d;
    }

    private static float Distance(TweenProperty property, Vector4 start, Vector4 end)
    {
        if (property.IsRotation) return GetEulerAnglesAngle(new Vector3(start.X, start.Y, start.Z), new Vector3(end.X, end.Y, end.Z));
        return property.Dimension == 1 ? MathF.Abs(end.X - start.X) : (end - start).Length();
    }

    private static Vector4 Mask(Vector4 v, int dimension) => dimension switch
    {
        1 => new Vector4(v.X, 0, 0, 0),
        2 => new Vector4(v.X, v.Y, 0, 0),
        3 => new Vector4(v.X, v.Y, v.Z, 0),
        _ => v,
    };
}
