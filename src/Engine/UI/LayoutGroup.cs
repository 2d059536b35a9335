using Engine.Scene;

namespace Engine.UI;

/// <summary>Positions and sizes the children of its rectangle; run by the UI pass when layout is dirty.</summary>
public abstract class LayoutGroup : Component
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment;

    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }

    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    /// <summary>Preferred size of the group's content along an axis (padding included).</summary>
    public abstract float GetPreferredSize(Axis axis);

    /// <summary>Minimum size of the group's content along an axis.</summary>
    public abstract float GetMinSize(Axis axis);

    /// <summary>Lays the children out in the current rectangle.</summary>
    public abstract void SetLayout();

    public void SetDirty()
    {
        if (SceneObject != null) UISystem.For(Loop).MarkLayoutDirty();
    }

    /// <summary>Children that take part: active, with a rectangle, not marked ignore-layout.</summary>
    protected void GetChildren(List<RectTransform> into)
    {
        into.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var obj = Transform.GetChild(i).SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            var rt = obj.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = obj.GetComponent<LayoutElement>();
            if (le != null && le.IsActiveAndEnabled && le.ignoreLayout) continue;
            into.Add(rt);
        }
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();
}
