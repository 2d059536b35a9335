using Engine.Animation;

namespace Platform.Tweening;

/// <summary>
/// The chained settings of a tween, each returning the tween. Timing settings (loops, delay) of a tween already
/// nested in a sequence are a contract violation: the sequence has laid out its time line.
/// </summary>
public static class TweenSettings
{
    /// <summary>Loops <paramref name="loops"/> times (-1 forever, 0 counts as 1) with <paramref name="loopType"/>.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        RequireTopLevel(t);
        t.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        t.LoopType = loopType;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        RequireTopLevel(t);
        t.Delay = Math.Max(0f, seconds);
        return t;
    }

    /// <summary>Steps the tween in <paramref name="updateType"/>'s phase, by real time when <paramref name="ignoreTimeScale"/>.</summary>
    public static T SetUpdate<T>(this T t, UpdateType updateType, bool ignoreTimeScale = false) where T : Tween
    {
        t.UpdateType = updateType;
        t.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween => t.SetUpdate(t.UpdateType, ignoreTimeScale);

    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.Ease = ease;
        t.EaseCurve = null;
        return t;
    }

    /// <summary>Eases by <paramref name="curve"/> (null goes back to the ease type).</summary>
    public static T SetEase<T>(this T t, AnimationCurve? curve) where T : Tween
    {
        t.EaseCurve = curve;
        return t;
    }

    public static T OnPlay<T>(this T t, Action? callback) where T : Tween
    {
        t.PlayCallback = callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        t.UpdateCallback = callback;
        return t;
    }

    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.CompleteCallback = callback;
        return t;
    }

    /// <summary>Rounds the written values to whole numbers.</summary>
    public static Tweener SetSnapping(this Tweener t, bool snapping = true)
    {
        t.Snapping = snapping;
        return t;
    }

    private static void RequireTopLevel(Tween t)
    {
        if (t.Parent != null) throw new InvalidOperationException("the timing of a tween nested in a sequence cannot change");
    }
}
