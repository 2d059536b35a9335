/*
 * Walks the loaded scenes root by root and depth first, testing a parent before its children, so
 * when several active objects carry the tag the earliest in scene, root and child order is
 * returned, and null means no match.
 */
using Engine.Loop;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>Tag lookups of the streaming components: the first active scene object with a tag. Main thread.</summary>
internal static class StreamingTags
{
    public static SceneObject? Find(EngineLoop loop, string tag)
    {
        foreach (var scene in loop.Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var found = Find(root, tag);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? Find(SceneObject obj, string tag)
    {
        // An inactive object ends the descent here, so its whole subtree is skipped.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.CompareTag(tag)) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = Find(obj.Transform.GetChild(i).SceneObject, tag);
            if (found != null) return found;
        }
        return null;
    }
}
