namespace Client.Framework;

/// <summary>The body shapes a <see cref="BoneScaleMes"/> describes.</summary>
public enum EBoneScalerType
{
    Tall = 1,
    Short = 2,
    Fat = 3,
    Thin = 4,
}
