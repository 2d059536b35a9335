using Engine.Geometry;

namespace Tessaloom2;

/// <summary>The tile-index comparer of the dictionary timing test; the same equality and hash as <see cref="Vector3IntArrayComparer"/>.</summary>
public sealed class Vector3ArrayComparerTest : IEqualityComparer<Vector3Int>
{
    private static readonly Vector3IntArrayComparer Same = new();

    public bool Equals(Vector3Int x, Vector3Int y) => Same.Equals(x, y);

    public int GetHashCode(Vector3Int obj) => Same.GetHashCode(obj);
}
