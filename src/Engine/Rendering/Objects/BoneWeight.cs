namespace Engine.Rendering;

/// <summary>Up to four bone influences on one vertex: bone indices into the skin's bones and their weights.</summary>
public record struct BoneWeight
{
    public int boneIndex0;
    public int boneIndex1;
    public int boneIndex2;
    public int boneIndex3;
    public float weight0;
    public float weight1;
    public float weight2;
    public float weight3;
}
