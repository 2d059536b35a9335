namespace Platform.Tweening;

/// <summary>The frame phase that advances a tween (see <see cref="TweenManager"/>).</summary>
public enum UpdateType
{
    /// <summary>The animation stage of the frame, after the per-frame hooks and routines.</summary>
    Normal,

    /// <summary>After the late per-frame hooks.</summary>
    Late,

    /// <summary>Each fixed step, after the fixed hooks, by the fixed step length.</summary>
    Fixed,
}
