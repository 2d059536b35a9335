/*
 * Resizes a rectangle to its content in SetLayout, width before height, while the setters,
 * enabling and disabling only mark the layout dirty in the UI system.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>Sizes its own rectangle to its content's minimum or preferred size, per axis, keeping the anchors.</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode horizontalFit { get => _horizontal; set { _horizontal = value; Changed(); } }

    public FitMode verticalFit { get => _vertical; set { _vertical = value; Changed(); } }

    /// <summary>Applies the fit now.</summary>
    public void SetLayout()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        Apply(rt, Axis.Horizontal, _horizontal);
        // The new width has to reach the rectangle before the vertical size is measured, because a
        // content's height can depend on its width.
        UISystem.For(Loop).RefreshRect(rt);
        Apply(rt, Axis.Vertical, _vertical);
    }

    private static void Apply(RectTransform rt, Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    private void Changed()
    {
        // A mode set before the component has a scene object marks nothing; OnEnable marks the
        // layout later.
        if (SceneObject != null) UISystem.For(Loop).MarkLayoutDirty();
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();
}
