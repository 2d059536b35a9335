namespace Tessaloom2;

/// <summary>The integer-array comparer of the dictionary timing test; the same equality and hash as <see cref="IntArrayComparer"/>.</summary>
public sealed class IntArrayComparerTest : IEqualityComparer<int[]>
{
    private static readonly IntArrayComparer Same = new();

    public bool Equals(int[]? x, int[]? y) => Same.Equals(x, y);

    public int GetHashCode(int[] obj) => Same.GetHashCode(obj);
}
