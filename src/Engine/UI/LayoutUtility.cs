/*
 * Answers size queries for one axis at a time, reading the object's components on each call and
 * caching nothing. Each query tries the enabled LayoutElement first; failing that, preferred size
 * combines minimum and content, minimum asks only a layout group, and flexible size is 0.
 */
namespace Engine.UI;

/// <summary>
/// The sizes layout reads from an object: a <see cref="LayoutElement"/>'s set values win; otherwise a layout
/// group's content size, else the largest of its label's and image's preferred sizes; 0 when nothing reports.
/// </summary>
public static class LayoutUtility
{
    public static float GetPreferredSize(RectTransform rt, Axis axis)
    {
        var le = Element(rt);
        // A missing element gives -1, the same as an unset value, so both take the fallback below.
        var own = axis == Axis.Horizontal ? le?.preferredWidth ?? -1 : le?.preferredHeight ?? -1;
        if (own >= 0) return own;
        // The minimum is a floor here only: with minWidth 80 and a label 50 wide this gives 80,
        // yet a preferredWidth of 30 has already returned 30.
        return Math.Max(GetMinSize(rt, axis), Content(rt, axis, preferred: true));
    }

    public static float GetMinSize(RectTransform rt, Axis axis)
    {
        var le = Element(rt);
        var own = axis == Axis.Horizontal ? le?.minWidth ?? -1 : le?.minHeight ?? -1;
        if (own >= 0) return own;
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
        // Text and images add no minimum, so a plain label can shrink to 0.
        return group != null && group.IsActiveAndEnabled ? group.GetMinSize(axis) : 0f;
    }

    public static float GetFlexibleSize(RectTransform rt, Axis axis)
    {
        var le = Element(rt);
        var own = axis == Axis.Horizontal ? le?.flexibleWidth ?? -1 : le?.flexibleHeight ?? -1;
        return own >= 0 ? own : 0f;
    }

    private static LayoutElement? Element(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le != null && le.IsActiveAndEnabled ? le : null;
    }

    private static float Content(RectTransform rt, Axis axis, bool preferred)
    {
        var obj = rt.SceneObject;
        var group = obj.GetComponent<LayoutGroup>();
        // An active group decides alone; text or an image on the same object is not measured, even
        // if larger.
        if (group != null && group.IsActiveAndEnabled) return preferred ? group.GetPreferredSize(axis) : group.GetMinSize(axis);
        var size = 0f;
        var text = obj.GetComponent<Text>();
        if (text != null && text.IsActiveAndEnabled) size = Math.Max(size, axis == Axis.Horizontal ? text.preferredWidth : text.preferredHeight);
        var image = obj.GetComponent<Image>();
        if (image != null && image.IsActiveAndEnabled) size = Math.Max(size, axis == Axis.Horizontal ? image.preferredWidth : image.preferredHeight);
        return size;
    }
}
