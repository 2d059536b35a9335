/*
 * Measures and places the children of a row or column, with the subclass's IsVertical choosing
 * which axis is the main one. Measuring adds sizes along the main axis and takes the largest
 * across it, so a parent can size this group. SetLayout works in two passes: it first settles a
 * width and height for each child, then walks the children once, writing anchors, size and
 * position. Both paths refill the same child list, and changing a setting calls SetDirty.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays children out in a row or a column: padding, spacing, child alignment, and per axis whether the group
/// controls the children's sizes (then they get their preferred size, plus a share of spare room when
/// force-expand or flexible) or leaves them as they are. Children are anchored at the top-left of the group.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Scratch list handed to GetChildren at the start of measuring and of layout; its contents
    /// mean nothing between those calls.
    /// </summary>
    private readonly List<RectTransform> _children = new();
    private float _spacing;
    private bool _forceExpandWidth = true, _forceExpandHeight = true, _controlWidth = true, _controlHeight = true;

    public float spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool childForceExpandWidth { get => _forceExpandWidth; set { _forceExpandWidth = value; SetDirty(); } }
    public bool childForceExpandHeight { get => _forceExpandHeight; set { _forceExpandHeight = value; SetDirty(); } }
    public bool childControlWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }
    public bool childControlHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }

    protected abstract bool IsVertical { get; }

    public override float GetPreferredSize(Axis axis) => Total(axis, preferred: true);

    public override float GetMinSize(Axis axis) => Total(axis, preferred: false);

    /// <summary>
    /// An axis the group does not control reports the children's current sizes, so its minimum and
    /// preferred totals are equal.
    /// </summary>
    private float Total(Axis axis, bool preferred)
    {
        GetChildren(_children);
        var main = IsVertical ? Axis.Vertical : Axis.Horizontal;
        var control = axis == Axis.Horizontal ? _controlWidth : _controlHeight;
        var pad = axis == Axis.Horizontal ? padding.horizontal : padding.vertical;
        var total = 0f;
        foreach (var c in _children)
        {
            var size = control ? (preferred ? LayoutUtility.GetPreferredSize(c, axis) : LayoutUtility.GetMinSize(c, axis)) : c.rect.Size[(int)axis];
            total = axis == main ? total + size : Math.Max(total, size);
        }
        // Without the count check, an empty group would subtract one spacing from its padding.
        if (axis == main && _children.Count > 1) total += _spacing * (_children.Count - 1);
        return total + pad;
    }

    public override void SetLayout()
    {
        GetChildren(_children);
        if (_children.Count == 0) return;
        var rect = Transform.SceneObject.GetComponent<RectTransform>()!.rect;
        var main = IsVertical ? 1 : 0;
        // Interleaved by child: width at i * 2, height at i * 2 + 1, so an axis index of 0 or 1
        // picks the slot.
        var sizes = new float[_children.Count * 2];
        for (var axis = 0; axis < 2; axis++)
        {
            var control = axis == 0 ? _controlWidth : _controlHeight;
            var expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
            var available = (axis == 0 ? rect.Width - padding.horizontal : rect.Height - padding.vertical);
            if (axis == main)
            {
                var used = _spacing * (_children.Count - 1);
                var flexTotal = 0f;
                for (var i = 0; i < _children.Count; i++)
                {
                    var c = _children[i];
                    var s = control ? LayoutUtility.GetPreferredSize(c, (Axis)axis) : c.rect.Size[axis];
                    sizes[i * 2 + axis] = s;
                    used += s;
                    var flex = Math.Max(LayoutUtility.GetFlexibleSize(c, (Axis)axis), expand ? 1f : 0f);
                    // An uncontrolled axis adds no weight, which leaves the total at zero and
                    // skips the sharing below.
                    flexTotal += control ? flex : 0;
                }
                var spare = available - used;
                // Spare room is split by weight. With 100 available, preferred sizes 20 and 30,
                // spacing 10 and weights 1 and 3, the spare 40 gives 30 and 60. When the children
                // do not fit, they keep their preferred sizes and overflow.
                if (spare > 0 && flexTotal > 0)
                    for (var i = 0; i < _children.Count; i++)
                    {
                        var flex = Math.Max(LayoutUtility.GetFlexibleSize(_children[i], (Axis)axis), expand ? 1f : 0f);
                        sizes[i * 2 + axis] += spare * flex / flexTotal;
                    }
            }
            else
            {
                for (var i = 0; i < _children.Count; i++)
                {
                    var c = _children[i];
                    float s;
                    if (!control) s = c.rect.Size[axis];
                    else
                    {
                        var pref = LayoutUtility.GetPreferredSize(c, (Axis)axis);
                        var flex = LayoutUtility.GetFlexibleSize(c, (Axis)axis);
                        // A stretched child fills the group across the main axis but does not go
                        // below its minimum size, even if that overflows.
                        s = expand || flex > 0 ? Math.Max(available, LayoutUtility.GetMinSize(c, (Axis)axis)) : pref;
                    }
                    sizes[i * 2 + axis] = s;
                }
            }
        }

        // The alignment value is read as a three-by-three grid in row order; column and row times
        // 0.5 give the factors 0, 0.5 and 1 for the leftover room.
        var column = (int)childAlignment % 3;
        var row = (int)childAlignment / 3;
        var mainTotal = _spacing * (_children.Count - 1);
        // Summed after the sharing, so once spare room has been handed out nothing is left to
        // align and the first child starts at the padding.
        for (var i = 0; i < _children.Count; i++) mainTotal += sizes[i * 2 + main];
        var innerW = rect.Width - padding.horizontal;
        var innerH = rect.Height - padding.vertical;
        var pos = main == 0
            ? padding.left + (innerW - mainTotal) * (column * 0.5f)
            : padding.top + (innerH - mainTotal) * (row * 0.5f);
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            var w = sizes[i * 2];
            var h = sizes[i * 2 + 1];
            float x, y;
            if (main == 0)
            {
                x = pos;
                y = padding.top + (innerH - h) * (row * 0.5f);
                pos += w + _spacing;
            }
            else
            {
                y = pos;
                x = padding.left + (innerW - w) * (column * 0.5f);
                pos += h + _spacing;
            }
            c.anchorMin = new Vector2(0, 1);
            c.anchorMax = new Vector2(0, 1);
            var size = new Vector2(_controlWidth ? w : c.sizeDelta.X, _controlHeight ? h : c.sizeDelta.Y);
            if (_controlWidth || _controlHeight) c.sizeDelta = size;
            // x and y run right and down from the top-left corner, while anchoredPosition is y up
            // and refers to the pivot. A 40 by 20 child at (10, 5) with a centred pivot gets (30,
            // -15).
            c.anchoredPosition = new Vector2(x + c.pivot.X * w, -y - (1 - c.pivot.Y) * h);
        }
    }
}
