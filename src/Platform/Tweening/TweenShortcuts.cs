/*
 * Starts a tween of a common property in one call. A shortcut packs its end value into a Vector4,
 * picks the matching entry of TweenProperties and passes both to Make, which finds the manager of
 * the object's loop, takes a tweener from it and makes the object its target. The tweener is
 * already in the manager's list when returned, and further settings are chained on it. KillTweens
 * searches by target, so a tween given another one with SetTarget is no longer found through the
 * object.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Platform.Tweening;

/// <summary>
/// Tweeners of the usual properties, made by the manager of the object's loop, with the object itself as target
/// (so <see cref="TweenManager.Kill(object, bool)"/> with it stops them). Snapping rounds to whole numbers.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// The fourth component is padding that the Position setter does not read.
    /// </summary>
    public static Tweener TweenMove(this Transform t, Vector3 end, float duration, bool snapping = false) => Make(t, TweenProperties.Position, new Vector4(end, 0), duration, snapping);
    public static Tweener TweenMoveX(this Transform t, float end, float duration, bool snapping = false) => Make(t, TweenProperties.PositionX, X(end), duration, snapping);
    /// <summary>
    /// The end goes in X although Y is moved, because single-axis properties take their number from
    /// X.
    /// </summary>
    public static Tweener TweenMoveY(this Transform t, float end, float duration, bool snapping = false) => Make(t, TweenProperties.PositionY, X(end), duration, snapping);
    public static Tweener TweenMoveZ(this Transform t, float end, float duration, bool snapping = false) => Make(t, TweenProperties.PositionZ, X(end), duration, snapping);
    public static Tweener TweenLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false) => Make(t, TweenProperties.LocalPosition, new Vector4(end, 0), duration, snapping);
    public static Tweener TweenLocalMoveX(this Transform t, float end, float duration, bool snapping = false) => Make(t, TweenProperties.LocalPositionX, X(end), duration, snapping);
    public static Tweener TweenLocalMoveY(this Transform t, float end, float duration, bool snapping = false) => Make(t, TweenProperties.LocalPositionY, X(end), duration, snapping);
    public static Tweener TweenLocalMoveZ(this Transform t, float end, float duration, bool snapping = false) => Make(t, TweenProperties.LocalPositionZ, X(end), duration, snapping);
    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) => Make(t, TweenProperties.LocalScale, new Vector4(end, 0), duration, false);
    /// <summary>
    /// Spreads one number over the three axes: 2 becomes (2, 2, 2), so an uneven scale such as (1,
    /// 2, 4) ends even.
    /// </summary>
    public static Tweener TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);
    public static Tweener TweenScaleX(this Transform t, float end, float duration) => Make(t, TweenProperties.LocalScaleX, X(end), duration, false);
    public static Tweener TweenScaleY(this Transform t, float end, float duration) => Make(t, TweenProperties.LocalScaleY, X(end), duration, false);
    public static Tweener TweenScaleZ(this Transform t, float end, float duration) => Make(t, TweenProperties.LocalScaleZ, X(end), duration, false);

    /// <summary>World Euler angles to <paramref name="end"/>, per component from the current angles (may turn beyond 360 degrees).</summary>
    public static Tweener TweenRotate(this Transform t, Vector3 end, float duration) => Make(t, TweenProperties.EulerAngles, new Vector4(end, 0), duration, false);

    /// <summary>Local Euler angles to <paramref name="end"/>, per component from the current angles (may turn beyond 360 degrees).</summary>
    public static Tweener TweenLocalRotate(this Transform t, Vector3 end, float duration) => Make(t, TweenProperties.LocalEulerAngles, new Vector4(end, 0), duration, false);

    /// <summary>
    /// A Vector2 end needs two zeros of padding, where a Vector3 end needs one.
    /// </summary>
    public static Tweener TweenAnchorPos(this RectTransform r, Vector2 end, float duration, bool snapping = false) => Make(r, TweenProperties.AnchoredPosition, new Vector4(end, 0, 0), duration, snapping);
    public static Tweener TweenAnchorPosX(this RectTransform r, float end, float duration, bool snapping = false) => Make(r, TweenProperties.AnchoredPositionX, X(end), duration, snapping);
    public static Tweener TweenAnchorPosY(this RectTransform r, float end, float duration, bool snapping = false) => Make(r, TweenProperties.AnchoredPositionY, X(end), duration, snapping);
    /// <summary>
    /// Moves Z alone; X and Y are written back as read at each write.
    /// </summary>
    public static Tweener TweenAnchorPos3DZ(this RectTransform r, float end, float duration, bool snapping = false) => Make(r, TweenProperties.AnchoredPosition3DZ, X(end), duration, snapping);
    public static Tweener TweenAnchorPos3D(this RectTransform r, Vector3 end, float duration, bool snapping = false) => Make(r, TweenProperties.AnchoredPosition3D, new Vector4(end, 0), duration, snapping);
    public static Tweener TweenSizeDelta(this RectTransform r, Vector2 end, float duration, bool snapping = false) => Make(r, TweenProperties.SizeDelta, new Vector4(end, 0, 0), duration, snapping);

    /// <summary>
    /// The end's alpha is applied too: pass the current alpha in it to change only the colour, and
    /// do not combine this with TweenFade on the same graphic, as both write alpha.
    /// </summary>
    public static Tweener TweenColor(this Graphic g, Color end, float duration) => Make(g, TweenProperties.GraphicColor, end.ToVector4(), duration, false);
    /// <summary>
    /// Leaves red, green and blue alone: (1, 0, 0, 1) faded to 0 ends as (1, 0, 0, 0).
    /// </summary>
    public static Tweener TweenFade(this Graphic g, float end, float duration) => Make(g, TweenProperties.GraphicAlpha, X(end), duration, false);
    public static Tweener TweenFade(this CanvasGroup c, float end, float duration) => Make(c, TweenProperties.CanvasGroupAlpha, X(end), duration, false);
    /// <summary>
    /// Snapping is off: rounding to whole numbers would turn a move from 0 to 1 into a single jump.
    /// </summary>
    public static Tweener TweenFillAmount(this Image i, float end, float duration) => Make(i, TweenProperties.FillAmount, X(end), duration, false);

    /// <summary>
    /// The end's X is the width and its Y the height; both are driven together, so to change one,
    /// pass the current value of the other.
    /// </summary>
    public static Tweener TweenMinSize(this LayoutElement e, Vector2 end, float duration, bool snapping = false) => Make(e, TweenProperties.MinSize, new Vector4(end, 0, 0), duration, snapping);
    public static Tweener TweenPreferredSize(this LayoutElement e, Vector2 end, float duration, bool snapping = false) => Make(e, TweenProperties.PreferredSize, new Vector4(end, 0, 0), duration, snapping);
    public static Tweener TweenFlexibleSize(this LayoutElement e, Vector2 end, float duration, bool snapping = false) => Make(e, TweenProperties.FlexibleSize, new Vector4(end, 0, 0), duration, snapping);

    /// <summary>
    /// With snapping, a value between whole numbers, such as 3.4, is rounded before it reaches the
    /// slider.
    /// </summary>
    public static Tweener TweenValue(this Slider s, float end, float duration, bool snapping = false) => Make(s, TweenProperties.SliderValue, X(end), duration, snapping);

    /// <summary>Kills the tweens whose target is <paramref name="target"/>, completing them first when asked; returns how many.</summary>
    public static int KillTweens(this Component target, bool complete = false) => TweenManager.For(target.Loop).Kill(target, complete);

    /// <summary>Kills the tweens whose target is <paramref name="target"/>, completing them first when asked; returns how many.</summary>
    public static int KillTweens(this Transform target, bool complete = false) => TweenManager.For(target.SceneObject.Loop).Kill(target, complete);

    /// <summary>
    /// Places a single number where one-dimensional properties read it; their setters ignore the
    /// zeros.
    /// </summary>
    private static Vector4 X(float x) => new(x, 0, 0, 0);

    /// <summary>
    /// The order matters: To resets the tweener, which may come from the pool, before setting it
    /// up, so target and snapping are set after it. SetTarget keeps the Tweener type, which
    /// SetSnapping needs. A killed tweener goes back to the pool and may be handed out again, so a
    /// reference kept past that can denote another tween.
    /// </summary>
    private static Tweener Make(Transform t, TweenProperty property, Vector4 end, float duration, bool snapping) =>
        TweenManager.For(t.SceneObject.Loop).To(property, t, end, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// Same steps for components, which expose their loop directly, while a transform reaches it
    /// through its scene object.
    /// </summary>
    private static Tweener Make(Component c, TweenProperty property, Vector4 end, float duration, bool snapping) =>
        TweenManager.For(c.Loop).To(property, c, end, duration).SetTarget(c).SetSnapping(snapping);
}
