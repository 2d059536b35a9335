using System.Globalization;
using System.Numerics;

namespace Engine.Geometry;

/// <summary>
/// The engine's text form of vectors and rotations, used by every log line that prints one: culture-invariant,
/// "(1.00, -2.50, 3.00)" with two decimals for float vectors and five for quaternions ("(x, y, z, w)"), and a
/// component that rounds to zero prints without a sign ("0.00", never "-0.00"). Integer vectors print through
/// their own <c>ToString</c>, "(1, 2, 3)". Pure functions: any thread.
/// </summary>
public static class TextForms
{
    /// <summary>Decimals of a float vector's components.</summary>
    public const int VectorDecimals = 2;

    /// <summary>Decimals of a quaternion's components.</summary>
    public const int QuaternionDecimals = 5;

    private const int MaxDecimals = 9;

    public static string ToText(this Vector2 v, int decimals = VectorDecimals)
    {
        Span<float> c = stackalloc float[] { v.X, v.Y };
        return Format(c, decimals);
    }

    public static string ToText(this Vector3 v, int decimals = VectorDecimals)
    {
        Span<float> c = stackalloc float[] { v.X, v.Y, v.Z };
        return Format(c, decimals);
    }

    public static string ToText(this Vector4 v, int decimals = VectorDecimals)
    {
        Span<float> c = stackalloc float[] { v.X, v.Y, v.Z, v.W };
        return Format(c, decimals);
    }

    public static string ToText(this Quaternion q, int decimals = QuaternionDecimals)
    {
        Span<float> c = stackalloc float[] { q.X, q.Y, q.Z, q.W };
        return Format(c, decimals);
    }

    /// <summary>One number in the same form: fixed decimals, invariant culture, no sign on a zero.</summary>
    public static string ToText(this float value, int decimals = VectorDecimals)
    {
        Span<float> c = stackalloc float[] { value };
        var s = Format(c, decimals);
        return s.Substring(1, s.Length - 2);
    }

    private static string Format(ReadOnlySpan<float> components, int decimals)
    {
        decimals = Math.Clamp(decimals, 0, MaxDecimals);
        Span<char> format = stackalloc char[] { 'F', (char)('0' + decimals) };
        // Widest component: sign, 39 integer digits of float.MaxValue, the point and the decimals.
        Span<char> buffer = stackalloc char[2 + components.Length * (2 + 41 + MaxDecimals)];
        var pos = 0;
        buffer[pos++] = '(';
        for (var i = 0; i < components.Length; i++)
        {
            if (i > 0)
            {
                buffer[pos++] = ',';
                buffer[pos++] = ' ';
            }
            var slot = buffer[pos..];
            components[i].TryFormat(slot, out var written, format, CultureInfo.InvariantCulture);
            if (written > 1 && slot[0] == '-' && IsZeroText(slot[1..written]))
            {
                slot[1..written].CopyTo(slot);
                written--;
            }
            pos += written;
        }
        buffer[pos++] = ')';
        return new string(buffer[..pos]);
    }

    private static bool IsZeroText(ReadOnlySpan<char> text)
    {
        foreach (var ch in text)
            if (ch is >= '1' and <= '9') return false;
        return true;
    }
}
