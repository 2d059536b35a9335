using Engine.Scene;

namespace Client.Framework;

/// <summary>The bone names of a skinned mesh and its root bone.</summary>
public class SmrBoneInfo : Component
{
    public string[] BoneInfo = Array.Empty<string>();
    public string RootBone = "";
}
