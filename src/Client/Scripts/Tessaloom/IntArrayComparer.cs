namespace Tessaloom2;

/// <summary>
/// Equality of integer arrays for grid dictionaries: equal with the same length and the same elements in order (two
/// empty arrays are equal, two nulls too); the hash is 17, then h·23 + element for each element, in wrapping
/// 32-bit arithmetic (null hashes as empty). Stateless and thread-safe.
/// </summary>
public sealed class IntArrayComparer : IEqualityComparer<int[]>
{
    public bool Equals(int[]? x, int[]? y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x == null || y == null) return false;
        return x.AsSpan().SequenceEqual(y);
    }

    public int GetHashCode(int[] obj)
    {
        unchecked
        {
            var hash = 17;
            if (obj == null) return hash;
            foreach (var v in obj) hash = hash * 23 + v;
            return hash;
        }
    }
}
