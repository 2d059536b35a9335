using System.Numerics;

namespace Client.Framework;

/// <summary>One area of the building-grid overlay: cell size in world units, centre, and cells along x and z.</summary>
public struct GrawMapData
{
    public float lineCount;
    public Vector3 pos;
    public int linesWCount;
    public int linesHCount;

    public GrawMapData(float size, Vector3 pos, int countW, int countH)
    {
        lineCount = size;
        this.pos = pos;
        linesWCount = countW;
        linesHCount = countH;
    }
}
