using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One tree of a terrain. <see cref="position"/> is normalised over the terrain's size: x and z in [0, 1] across
/// its rectangle, y in [0, 1] of its height (1 is <see cref="TerrainData.size"/>.y above the origin).
/// <see cref="rotation"/> is a turn about y in radians; the scales multiply the prototype's mesh across (x, z)
/// and up (y).
/// </summary>
public struct TreeInstance
{
    public Vector3 position;
    public float widthScale;
    public float heightScale;
    public float rotation;
    public int prototypeIndex;

    public TreeInstance(Vector3 position, int prototypeIndex, float widthScale = 1f, float heightScale = 1f, float rotation = 0f)
    {
        this.position = position;
        this.prototypeIndex = prototypeIndex;
        this.widthScale = widthScale;
        this.heightScale = heightScale;
        this.rotation = rotation;
    }
}
