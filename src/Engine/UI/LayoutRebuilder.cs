using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Runs layout controllers (size fitters, then layout groups) top-down over a subtree, refreshing each
/// rectangle before its children are laid out. The UI pass runs it over every root canvas when layout is dirty;
/// <see cref="ForceRebuildLayoutImmediate"/> runs it at once over one subtree.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree of <paramref name="root"/> now, so its sizes and positions can be read in the same frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var ui = UISystem.For(root.Loop);
        ui.ForceUpdate();
        RunControllers(root.Transform);
        ui.MarkRectsDirty();
        ui.ForceUpdate();
    }

    /// <summary>True when a layout controller reads this object's size: it or its parent has a group or a fitter.</summary>
    public static bool IsLayoutDriven(Transform t)
    {
        if (HasController(t.SceneObject)) return true;
        return t.Parent != null && HasController(t.Parent.SceneObject);
    }

    private static bool HasController(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup or ContentSizeFitter) return true;
        return false;
    }

    internal static void RunControllers(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null)
        {
            var ui = UISystem.For(obj.Loop);
            var fitter = obj.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.IsActiveAndEnabled)
            {
                ui.RefreshRect(rt);
                fitter.SetLayout();
                ui.RefreshRect(rt);
            }
            var group = obj.GetComponent<LayoutGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                ui.RefreshRect(rt);
                group.SetLayout();
                for (var i = 0; i < t.ChildCount; i++)
                {
                    var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
                    if (child != null) ui.RefreshRect(child);
                }
            }
        }
        for (var i = 0; i < t.ChildCount; i++) RunControllers(t.GetChild(i));
    }
}
