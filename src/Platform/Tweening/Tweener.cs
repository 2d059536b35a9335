using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// A tween of one <see cref="TweenProperty"/> of one subject from its value at the moment the tweener first runs
/// (not when it is made: inside a sequence that is when the sequence reaches it) to <see cref="EndValue"/>. Each
/// step writes start + change × eased progress (an incremental loop adds the change once per loop before it),
/// rounded to whole numbers when snapping. Rotation properties are tweened per Euler component, so 0 to 720 turns
/// twice. A destroyed subject kills the tweener at its next step.
/// </summary>
public sealed class Tweener : Tween
{
    private bool _captured;
    private Vector4 _start;
    private Vector4 _change;

    internal Tweener()
    {
    }

    public TweenProperty Property { get; private set; } = null!;

    /// <summary>The object whose property is written.</summary>
    public object Subject { get; private set; } = null!;

    public Vector4 EndValue { get; private set; }

    /// <summary>The value taken when the tweener first ran; zero before that.</summary>
    public Vector4 StartValue => _start;

    /// <summary>Rounds every written component to a whole number.</summary>
    public bool Snapping { get; internal set; }

    internal void Setup(TweenProperty property, object subject, Vector4 end, float duration)
    {
        Property = property;
        Subject = subject;
        EndValue = end;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>Changes the end value; a tweener that already ran goes on from its captured start to the new end.</summary>
    public void ChangeEndValue(Vector4 end)
    {
        EndValue = end;
        if (_captured) _change = end - _start;
    }

    internal override bool IsAlive() =>
        TweenProperty.IsAlive(Subject) && (Target == null || ReferenceEquals(Target, Subject) || TweenProperty.IsAlive(Target));

    protected override void Render(int fromLoop, float fromPosition, int loop, float position, bool first, bool callbacks)
    {
        if (!_captured)
        {
            _captured = true;
            _start = Property.Get(Subject);
            _change = EndValue - _start;
        }
        var value = _start + _change * EasedProgress(loop, position);
        if (LoopType == LoopType.Incremental && loop > 0) value += _change * loop;
        if (Snapping) value = new Vector4(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z), MathF.Round(value.W));
        Property.Set(Subject, value);
    }

    internal override void Reset()
    {
        base.Reset();
        Property = null!;
        Subject = null!;
        EndValue = default;
        Snapping = false;
        _captured = false;
        _start = _change = default;
    }
}
