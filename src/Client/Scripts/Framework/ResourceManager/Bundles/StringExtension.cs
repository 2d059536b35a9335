namespace Client.Framework.ResourceBundles;

/// <summary>The 32-bit string hashes that key the older bundle layer (31-multiplier over UTF-16 units, wrapping). Distinct texts can share a key.</summary>
public static class StringExtension
{
    public static int JavaHashCode(string s)
    {
        var h = 0;
        unchecked
        {
            foreach (var c in s) h = h * 31 + c;
        }
        return h;
    }

    /// <summary>As <see cref="JavaHashCode"/> with only 'A' to 'Z' folded to lower case.</summary>
    public static int JavaHashCodeIgnoreCase(string s)
    {
        var h = 0;
        unchecked
        {
            foreach (var c in s) h = h * 31 + (c is >= 'A' and <= 'Z' ? c + 32 : c);
        }
        return h;
    }
}
