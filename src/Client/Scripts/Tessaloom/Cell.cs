using System.Numerics;
using Engine.Geometry;

namespace Tessaloom2;

/// <summary>The instances of one grid cell of an instanced distance level, kept as a list and as the array drawn.</summary>
public sealed class Cell
{
    public List<Matrix4x4> matrices = new();

    public Matrix4x4[] matricesArray = [];

    /// <summary>The box around the instance positions.</summary>
    public Bounds bounds;

    /// <summary>Smallest x, largest x, smallest z, largest z of the instance positions.</summary>
    public Vector4 size = new(float.MaxValue, -float.MaxValue, float.MaxValue, -float.MaxValue);
}
