/*
 * Turns fields of transforms and UI objects into 4D values, so a tweener can animate them through
 * one Get and one Set. An entry pairs a getter, which packs the field into the leading components
 * and pads any rest with zero, with a setter that unpacks it and ignores the padding.
 * Single-number entries carry their value in X, whichever axis or channel they drive. The entries
 * hold no subject: it comes in with each call, so tweens of many objects can share an instance.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Platform.Tweening;

/// <summary>The properties the tween engine animates out of the box, one shared instance each.</summary>
public static class TweenProperties
{
    /// <summary>
    /// Writes all three components, so running it beside PositionX on one transform makes the two
    /// overwrite each other's X.
    /// </summary>
    public static readonly TweenProperty Position = new TweenAccessor<Transform>("position", 3,
        t => new Vector4(t.Position, 0), (t, v) => t.Position = new Vector3(v.X, v.Y, v.Z));
    public static readonly TweenProperty PositionX = Axis<Transform>("position.x", t => t.Position, (t, v) => t.Position = v, 0);
    /// <summary>
    /// With the position at (1, 2, 3), writing a value whose X is 9 gives (1, 9, 3).
    /// </summary>
    public static readonly TweenProperty PositionY = Axis<Transform>("position.y", t => t.Position, (t, v) => t.Position = v, 1);
    public static readonly TweenProperty PositionZ = Axis<Transform>("position.z", t => t.Position, (t, v) => t.Position = v, 2);
    public static readonly TweenProperty LocalPosition = new TweenAccessor<Transform>("localPosition", 3,
        t => new Vector4(t.LocalPosition, 0), (t, v) => t.LocalPosition = new Vector3(v.X, v.Y, v.Z));
    public static readonly TweenProperty LocalPositionX = Axis<Transform>("localPosition.x", t => t.LocalPosition, (t, v) => t.LocalPosition = v, 0);
    public static readonly TweenProperty LocalPositionY = Axis<Transform>("localPosition.y", t => t.LocalPosition, (t, v) => t.LocalPosition = v, 1);
    public static readonly TweenProperty LocalPositionZ = Axis<Transform>("localPosition.z", t => t.LocalPosition, (t, v) => t.LocalPosition = v, 2);
    public static readonly TweenProperty LocalScale = new TweenAccessor<Transform>("localScale", 3,
        t => new Vector4(t.LocalScale, 0), (t, v) => t.LocalScale = new Vector3(v.X, v.Y, v.Z));
    public static readonly TweenProperty LocalScaleX = Axis<Transform>("localScale.x", t => t.LocalScale, (t, v) => t.LocalScale = v, 0);
    public static readonly TweenProperty LocalScaleY = Axis<Transform>("localScale.y", t => t.LocalScale, (t, v) => t.LocalScale = v, 1);
    public static readonly TweenProperty LocalScaleZ = Axis<Transform>("localScale.z", t => t.LocalScale, (t, v) => t.LocalScale = v, 2);

    /// <summary>World Euler angles in degrees; tweened per component, so a turn may exceed 360 degrees.</summary>
    public static readonly TweenProperty EulerAngles = new TweenAccessor<Transform>("eulerAngles", 3,
        t => new Vector4(t.EulerAngles, 0), (t, v) => t.EulerAngles = new Vector3(v.X, v.Y, v.Z), isRotation: true);

    /// <summary>Local Euler angles in degrees; tweened per component, so a turn may exceed 360 degrees.</summary>
    public static readonly TweenProperty LocalEulerAngles = new TweenAccessor<Transform>("localEulerAngles", 3,
        t => new Vector4(t.LocalEulerAngles, 0), (t, v) => t.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z), isRotation: true);

    public static readonly TweenProperty AnchoredPosition = new TweenAccessor<RectTransform>("anchoredPosition", 2,
        r => new Vector4(r.anchoredPosition, 0, 0), (r, v) => r.anchoredPosition = new Vector2(v.X, v.Y));
    /// <summary>
    /// A Vector2 does not fit the Vector3 delegates of Axis, so this entry re-reads Y itself at
    /// each write to leave it as it stands.
    /// </summary>
    public static readonly TweenProperty AnchoredPositionX = new TweenAccessor<RectTransform>("anchoredPosition.x", 1,
        r => new Vector4(r.anchoredPosition.X, 0, 0, 0), (r, v) => r.anchoredPosition = new Vector2(v.X, r.anchoredPosition.Y));
    /// <summary>
    /// The new Y arrives in v.X: writing 7 over (3, 4) gives (3, 7).
    /// </summary>
    public static readonly TweenProperty AnchoredPositionY = new TweenAccessor<RectTransform>("anchoredPosition.y", 1,
        r => new Vector4(r.anchoredPosition.Y, 0, 0, 0), (r, v) => r.anchoredPosition = new Vector2(r.anchoredPosition.X, v.X));
    public static readonly TweenProperty AnchoredPosition3DZ = Axis<RectTransform>("anchoredPosition3D.z", r => r.anchoredPosition3D, (r, v) => r.anchoredPosition3D = v, 2);
    public static readonly TweenProperty AnchoredPosition3D = new TweenAccessor<RectTransform>("anchoredPosition3D", 3,
        r => new Vector4(r.anchoredPosition3D, 0), (r, v) => r.anchoredPosition3D = new Vector3(v.X, v.Y, v.Z));
    public static readonly TweenProperty SizeDelta = new TweenAccessor<RectTransform>("sizeDelta", 2,
        r => new Vector4(r.sizeDelta, 0, 0), (r, v) => r.sizeDelta = new Vector2(v.X, v.Y));

    /// <summary>
    /// X, Y, Z and W carry red, green, blue and alpha, so this also drives the channel that
    /// GraphicAlpha writes.
    /// </summary>
    public static readonly TweenProperty GraphicColor = new TweenAccessor<Graphic>("color", 4,
        g => g.color.ToVector4(), (g, v) => g.color = new Color(v.X, v.Y, v.Z, v.W));
    /// <summary>
    /// Copies the colour as it is at the write and replaces alpha alone, so a red, green or blue
    /// changed meanwhile by other code is kept.
    /// </summary>
    public static readonly TweenProperty GraphicAlpha = new TweenAccessor<Graphic>("color.a", 1,
        g => new Vector4(g.color.A, 0, 0, 0), (g, v) => g.color = g.color with { A = v.X });
    public static readonly TweenProperty CanvasGroupAlpha = new TweenAccessor<CanvasGroup>("alpha", 1,
        c => new Vector4(c.alpha, 0, 0, 0), (c, v) => c.alpha = v.X);
    public static readonly TweenProperty FillAmount = new TweenAccessor<Image>("fillAmount", 1,
        i => new Vector4(i.fillAmount, 0, 0, 0), (i, v) => i.fillAmount = v.X);

    /// <summary>
    /// Width and height are separate floats joined here into one vector; the setter assigns them
    /// one after the other, width first.
    /// </summary>
    public static readonly TweenProperty MinSize = V2<LayoutElement>("minSize",
        e => new Vector2(e.minWidth, e.minHeight), (e, v) => { e.minWidth = v.X; e.minHeight = v.Y; });
    public static readonly TweenProperty PreferredSize = V2<LayoutElement>("preferredSize",
        e => new Vector2(e.preferredWidth, e.preferredHeight), (e, v) => { e.preferredWidth = v.X; e.preferredHeight = v.Y; });
    public static readonly TweenProperty FlexibleSize = V2<LayoutElement>("flexibleSize",
        e => new Vector2(e.flexibleWidth, e.flexibleHeight), (e, v) => { e.flexibleWidth = v.X; e.flexibleHeight = v.Y; });

    public static readonly TweenProperty SliderValue = new TweenAccessor<Slider>("value", 1,
        s => new Vector4(s.value, 0, 0, 0), (s, v) => s.value = v.X);

    /// <summary>
    /// Adapts a pair of Vector2 delegates to the 4D form with dimension 2. The wrapping lambdas are
    /// built once, when the property is made, not at each read or write.
    /// </summary>
    private static TweenProperty V2<T>(string name, Func<T, Vector2> get, Action<T, Vector2> set) where T : class =>
        new TweenAccessor<T>(name, 2, s => new Vector4(get(s), 0, 0), (s, v) => set(s, new Vector2(v.X, v.Y)));

    /// <summary>
    /// Exposes one component of a Vector3 as a one-dimensional property; axis is 0 for X, 1 for Y,
    /// and anything else means Z.
    /// </summary>
    private static TweenProperty Axis<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set, int axis) where T : class =>
        new TweenAccessor<T>(name, 1,
            s => new Vector4(Component(get(s), axis), 0, 0, 0),
            (s, v) =>
            {
                // Read afresh at each write, so tweens of different axes of one object can run
                // side by side without undoing each other.
                var value = get(s);
                switch (axis)
                {
                    // The source is v.X in each case, since a one-dimensional value sits in X;
                    // only the destination differs.
                    case 0: value.X = v.X; break;
                    case 1: value.Y = v.X; break;
                    default: value.Z = v.X; break;
                }
                set(s, value);
            });

    /// <summary>
    /// Must map indices as the switch in Axis does, or a tween would read one component and write
    /// another. For (4, 5, 6), index 1 gives 5.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
