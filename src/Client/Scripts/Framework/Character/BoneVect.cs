namespace Client.Framework;

/// <summary>A plain three-float vector of the character records.</summary>
public struct BoneVect
{
    public float x;
    public float y;
    public float z;

    public BoneVect(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }
}
