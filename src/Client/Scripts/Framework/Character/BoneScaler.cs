using Engine.Scene;

namespace Client.Framework;

/// <summary>The body shapes of a character, edited in tools and applied by the gameplay code.</summary>
public class BoneScaler : Component
{
    public BoneScaleMes[] data = Array.Empty<BoneScaleMes>();

    /// <summary>"" for the root itself; the target's name when it has no parent; else the parent's path, "/" and the name.</summary>
    private static string GetRelativePath(Transform root, Transform target)
    {
        if (ReferenceEquals(target, root)) return "";
        if (target.Parent == null) return target.Name;
        return GetRelativePath(root, target.Parent) + "/" + target.Name;
    }
}
