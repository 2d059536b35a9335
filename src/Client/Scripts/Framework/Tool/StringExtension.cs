namespace Client.Framework;

/// <summary>31-based string hashes (h = 31 h + c over the UTF-16 units, wrapping at 32 bits).</summary>
public static class StringExtension
{
    public static int JavaHashCode(this string str)
    {
        var h = 0;
        foreach (var c in str) h = unchecked(31 * h + c);
        return h;
    }

    /// <summary>As <see cref="JavaHashCode"/> with 'A' to 'Z' taken as 'a' to 'z'; no other character is folded.</summary>
    public static int JavaHashCodeIgnoreCase(this string str)
    {
        var h = 0;
        foreach (var c in str) h = unchecked(31 * h + (c is >= 'A' and <= 'Z' ? c + 32 : c));
        return h;
    }
}
