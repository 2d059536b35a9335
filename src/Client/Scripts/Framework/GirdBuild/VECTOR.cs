namespace Client.Framework;

/// <summary>
/// A fixed-point vector of the grid's map records: each value is the world value (world units, or degrees for
/// rotations) times 10000, truncated toward zero. Stored and sent as it is.
/// </summary>
public sealed class VECTOR
{
    public int x;
    public int y;
    public int z;

    public VECTOR()
    {
    }

    public VECTOR(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public override string ToString() => $"({x}, {y}, {z})";
}
