using Engine.Geometry;

namespace Tessaloom2;

/// <summary>
/// Equality of tile indices for the streaming dictionaries: equal when x, y and z are equal; the hash is
/// ((17·23 + x)·23 + y)·23 + z in wrapping 32-bit arithmetic. Stateless and thread-safe.
/// </summary>
public sealed class Vector3IntArrayComparer : IEqualityComparer<Vector3Int>
{
    public bool Equals(Vector3Int a, Vector3Int b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    public int GetHashCode(Vector3Int v)
    {
        unchecked
        {
            var hash = 17;
            hash = hash * 23 + v.X;
            hash = hash * 23 + v.Y;
            hash = hash * 23 + v.Z;
            return hash;
        }
    }
}
