using Engine.Loop;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Finds UI objects by path for tests and tools.</summary>
public static class UIQuery
{
    /// <summary>
    /// The first active object, searching the loaded scenes depth first, whose own name is the path's first part
    /// and below which the rest of the path leads to an active object; null when none.
    /// </summary>
    public static SceneObject? FindByPath(EngineLoop loop, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (var scene in loop.Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var found = Search(root.Transform, first, rest);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? Search(Transform t, string first, string rest)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.Name == first)
        {
            var target = rest.Length == 0 ? t : t.Find(rest);
            if (target != null && target.SceneObject.ActiveInHierarchy) return target.SceneObject;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = Search(t.GetChild(i), first, rest);
            if (found != null) return found;
        }
        return null;
    }
}
