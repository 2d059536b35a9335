using System.Numerics;

namespace Platform.Gestures;

/// <summary>
/// Recognises a tap: a press and release of the primary pointer (the mouse counts as the touch) within
/// <see cref="MaxDuration"/> seconds of unscaled time and <see cref="MaxDistance"/> pixels of movement. Each change
/// of <see cref="State"/> is passed to <see cref="StateUpdated"/>. A press that lands on a scene object the
/// <see cref="GestureManager"/>'s capture test claims is ignored. Updated by its manager in the input stage; main
/// thread.
/// </summary>
public sealed class TapGesture
{
    public const float DefaultMaxDuration = 0.5f;
    public const float DefaultMaxDistance = 20f;

    private Vector2 _start;
    private float _elapsed;

    public TapGesture(Action<TapGesture>? stateUpdated = null) => StateUpdated = stateUpdated;

    public float MaxDuration { get; set; } = DefaultMaxDuration;

    /// <summary>Pixels the pointer may move between press and release.</summary>
    public float MaxDistance { get; set; } = DefaultMaxDistance;

    public GestureState State { get; private set; } = GestureState.Possible;

    /// <summary>Where the last tap was recognised (window pixels, origin top left).</summary>
    public Vector2 Position { get; private set; }

    public Action<TapGesture>? StateUpdated { get; set; }

    /// <summary>One frame of pointer input: whether the primary pointer went down or up this frame, and where it is.</summary>
    internal void Step(bool down, bool up, Vector2 pointer, float unscaledDelta, bool captured)
    {
        if (State is GestureState.Recognized or GestureState.Failed) Set(GestureState.Possible);
        if (down)
        {
            if (captured) return;
            _start = pointer;
            _elapsed = 0f;
            Set(GestureState.Began);
        }
        else if (State == GestureState.Began)
        {
            _elapsed += unscaledDelta;
        }
        if (State != GestureState.Began) return;
        if (_elapsed > MaxDuration || Vector2.Distance(pointer, _start) > MaxDistance)
        {
            Set(GestureState.Failed);
            return;
        }
        if (up)
        {
            Position = pointer;
            Set(GestureState.Recognized);
        }
    }

    private void Set(GestureState state)
    {
        if (State == state) return;
        State = state;
        StateUpdated?.Invoke(this);
    }
}
