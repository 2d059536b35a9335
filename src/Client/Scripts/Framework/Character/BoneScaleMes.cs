namespace Client.Framework;

/// <summary>One body shape: its bone scales, capsule and root position.</summary>
public class BoneScaleMes
{
    public EBoneScalerType eBoneScalerType;
    public BoneScaleInfo[] infos = Array.Empty<BoneScaleInfo>();
    public CharacterControllerSettings characterControllerSettings = new();
    public BoneVect rootPos = new(0, 0, 0);
}
