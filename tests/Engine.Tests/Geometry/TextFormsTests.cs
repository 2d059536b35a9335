/*
 * Pins the exact text of vectors, quaternions and single floats: two decimals by default, five for
 * quaternions, and no minus sign on a value that rounds to zero. The second test repeats the check
 * under a culture with a decimal comma.
 */
using System.Globalization;
using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Geometry;

public class TextFormsTests
{
    /// <summary>
    /// The sign is decided after rounding: -0.001 becomes 0.00, while -0.006 becomes -0.01 and
    /// keeps it.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { new Vector3(1, -2.5f, 3).ToText(), "(1.00, -2.50, 3.00)" },
        { new Vector3(-0f, -0.001f, 0.004f).ToText(), "(0.00, 0.00, 0.00)" },
        { new Vector3(-0.006f, 1234567f, float.NaN).ToText(), "(-0.01, 1234567.00, NaN)" },
        { new Vector2(0.126f, -7).ToText(), "(0.13, -7.00)" },
        { Quaternion.Identity.ToText(), "(0.00000, 0.00000, 0.00000, 1.00000)" },
        { new Quaternion(-0.000001f, 0.7071068f, 0, -0.7071068f).ToText(), "(0.00000, 0.70711, 0.00000, -0.70711)" },
        { new Vector3(1, 2, 3).ToText(1), "(1.0, 2.0, 3.0)" },
        { (-0.0001f).ToText(), "0.00" },
        { new Vector3Int(1, 2, -3).ToString(), "(1, 2, -3)" },
        { new Vector2Int(-4, 5).ToString(), "(-4, 5)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TextFormsAreFixed(string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void TheFormIgnoresTheThreadCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 1,50, so text that followed the thread culture would
            // fail here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("(1.50, -2.25, 0.00)", new Vector3(1.5f, -2.25f, 0).ToText());
            Assert.Equal("(-1, 2, 3)", new Vector3Int(-1, 2, 3).ToString());
        }
        finally
        {
            // Restored even when an assert throws, so that later tests on this thread keep their
            // culture.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
