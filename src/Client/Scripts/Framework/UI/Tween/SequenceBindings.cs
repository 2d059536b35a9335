/*
 * Maps each step type to the tween property it animates, whether snapping applies, and the rule
 * that turns a step's target into the object the property works on. The table is filled once, at
 * type initialisation, and only read afterwards. A step asks Of for its row, passes its target and
 * any to-target through Resolve, then hands the results to Property. Either lookup can answer
 * null, and SequenceAnimation then builds no tweener and writes nothing.
 */
using Engine.Scene;
using Engine.UI;
using Platform.Tweening;

namespace Client.Framework;

/// <summary>
/// What each <see cref="SequenceTweenType"/> animates: the kind of target it takes, the tween property and whether
/// snapping applies. Transform kinds take a transform (or the rectangle of a UI object); the "exactly" kinds
/// (rectangle, canvas group) take that type only, a transform standing for its object's rectangle; the other
/// kinds take the component type or a subtype.
/// </summary>
internal sealed class SequenceBindings
{
    /// <summary>
    /// Indexed by the numeric enum value: TweenFade is 20, so Table[20] holds the GraphicAlpha row.
    /// </summary>
    private static readonly SequenceBindings?[] Table = Build();

    /// <summary>
    /// Runs again at each Resolve and keeps no result, so a target destroyed since the last build
    /// gives null at the next one.
    /// </summary>
    private readonly Func<object?, object?> _resolve;

    private SequenceBindings(TweenProperty property, bool snaps, Func<object?, object?> resolve)
    {
        Property = property;
        Snaps = snaps;
        _resolve = resolve;
    }

    public TweenProperty Property { get; }

    /// <summary>
    /// Combined by "and" with the step's own Snapping, so false here wins: a scale step that asks
    /// for snapping still tweens unsnapped.
    /// </summary>
    public bool Snaps { get; }

    /// <summary>
    /// The unsigned cast covers both bounds in one test: -1 becomes 4294967295, which is not below
    /// 28, and gives null.
    /// </summary>
    public static SequenceBindings? Of(SequenceTweenType type) => (uint)type < (uint)Table.Length ? Table[(int)type] : null;

    /// <summary>The object the property is read and written on, or null when <paramref name="target"/> is missing or of another kind.</summary>
    public object? Resolve(object? target) => target == null ? null : _resolve(target);

    /// <summary>
    /// A rectangle is swapped for its Transform because these properties work on transforms. Other
    /// components, such as an Image, give null.
    /// </summary>
    private static object? AsTransform(object? o) => o switch
    {
        Transform t => t.SceneObject.IsDestroyed ? null : t,
        RectTransform r => Engine.Scene.Component.IsAlive(r) ? r.Transform : null,
        _ => null,
    };

    /// <summary>
    /// The destroyed check comes before the component lookup, so a dead object is never searched.
    /// </summary>
    private static object? AsRect(object? o) => o switch
    {
        RectTransform r => Engine.Scene.Component.IsAlive(r) ? r : null,
        Transform t => t.SceneObject.IsDestroyed ? null : t.SceneObject.GetComponent<RectTransform>(),
        _ => null,
    };

    /// <summary>
    /// Tests only the object handed in and does not search its scene object for a T.
    /// </summary>
    private static Func<object?, object?> Kind<T>() where T : Engine.Scene.Component =>
        o => o is T c && Engine.Scene.Component.IsAlive(c) ? c : null;

    private static SequenceBindings?[] Build()
    {
        // Sized from the last member, 27 + 1 = 28 rows. A higher value passed to Set would index
        // past the end and make type initialisation fail.
        var t = new SequenceBindings?[(int)SequenceTweenType.TweenSliderValue + 1];
        void Set(SequenceTweenType type, TweenProperty p, bool snaps, Func<object?, object?> resolve) => t[(int)type] = new SequenceBindings(p, snaps, resolve);
        Set(SequenceTweenType.TweenMove, TweenProperties.Position, true, AsTransform);
        Set(SequenceTweenType.TweenMoveX, TweenProperties.PositionX, true, AsTransform);
        Set(SequenceTweenType.TweenMoveY, TweenProperties.PositionY, true, AsTransform);
        Set(SequenceTweenType.TweenMoveZ, TweenProperties.PositionZ, true, AsTransform);
        Set(SequenceTweenType.TweenLocalMove, TweenProperties.LocalPosition, true, AsTransform);
        Set(SequenceTweenType.TweenLocalMoveX, TweenProperties.LocalPositionX, true, AsTransform);
        Set(SequenceTweenType.TweenLocalMoveY, TweenProperties.LocalPositionY, true, AsTransform);
        Set(SequenceTweenType.TweenLocalMoveZ, TweenProperties.LocalPositionZ, true, AsTransform);
        Set(SequenceTweenType.TweenScale, TweenProperties.LocalScale, false, AsTransform);
        Set(SequenceTweenType.TweenScaleX, TweenProperties.LocalScaleX, false, AsTransform);
        Set(SequenceTweenType.TweenScaleY, TweenProperties.LocalScaleY, false, AsTransform);
        Set(SequenceTweenType.TweenScaleZ, TweenProperties.LocalScaleZ, false, AsTransform);
        Set(SequenceTweenType.TweenRotate, TweenProperties.EulerAngles, false, AsTransform);
        Set(SequenceTweenType.TweenLocalRotate, TweenProperties.LocalEulerAngles, false, AsTransform);
        Set(SequenceTweenType.TweenAnchorPos, TweenProperties.AnchoredPosition, true, AsRect);
        Set(SequenceTweenType.TweenAnchorPosX, TweenProperties.AnchoredPositionX, true, AsRect);
        Set(SequenceTweenType.TweenAnchorPosY, TweenProperties.AnchoredPositionY, true, AsRect);
        Set(SequenceTweenType.TweenAnchorPosZ, TweenProperties.AnchoredPosition3DZ, true, AsRect);
        Set(SequenceTweenType.TweenAnchorPos3D, TweenProperties.AnchoredPosition3D, true, AsRect);
        // Rows using Kind need the component itself as target; a Transform resolves to null here,
        // unlike in the AsRect rows.
        Set(SequenceTweenType.TweenColor, TweenProperties.GraphicColor, false, Kind<Graphic>());
        Set(SequenceTweenType.TweenFade, TweenProperties.GraphicAlpha, false, Kind<Graphic>());
        Set(SequenceTweenType.TweenCanvasGroupFade, TweenProperties.CanvasGroupAlpha, false, Kind<CanvasGroup>());
        Set(SequenceTweenType.TweenFillAmount, TweenProperties.FillAmount, false, Kind<Image>());
        Set(SequenceTweenType.TweenFlexibleSize, TweenProperties.FlexibleSize, true, Kind<LayoutElement>());
        Set(SequenceTweenType.TweenMinSize, TweenProperties.MinSize, true, Kind<LayoutElement>());
        Set(SequenceTweenType.TweenPreferredSize, TweenProperties.PreferredSize, true, Kind<LayoutElement>());
        // Goes through AsRect, so unlike the layout sizes above it also accepts a Transform.
        Set(SequenceTweenType.TweenSizeDelta, TweenProperties.SizeDelta, true, AsRect);
        Set(SequenceTweenType.TweenSliderValue, TweenProperties.SliderValue, true, Kind<Slider>());
        return t;
    }
}
