using Engine.Scene;

namespace Client.Framework;

/// <summary>The scale of one bone, found by its "/" path below the character root.</summary>
public class BoneScaleInfo
{
    public Transform? Bone;
    public string BonePath = "";
    public BoneVect Scale = new(1, 1, 1);
}
