/*
 * Checks text layout without a canvas: wrapping, rich text tags, preferred size, links and
 * alignment. A fixed-advance measurer gives narrow characters half the font size and wide ones all
 * of it, so expected numbers can be worked out by hand. Each test uses a new TextLayout and reads
 * its lines, glyphs or links after the call.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    private static readonly FixedAdvanceTextMeasurer Measurer = new();

    /// <summary>
    /// Cuts the source text at the start index of each line, with the last line running to the end.
    /// Trailing spaces and line breaks thus stay with the line before the cut, and the pieces
    /// joined together give back the input.
    /// </summary>
    private static List<string> Lines(string text, float width, bool rich = false)
    {
        var layout = new TextLayout();
        layout.Layout(text, rich, 20, false, 1, Measurer, width, width, 1000, TextAnchor.UpperLeft, false);
        var lines = new List<string>();
        var shown = layout.VisibleText();
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var start = layout.Lines[i].StartCharIndex;
            var end = i + 1 < layout.Lines.Count ? layout.Lines[i + 1].StartCharIndex : text.Length;
            lines.Add(text[start..end]);
        }
        _ = shown;
        return lines;
    }

    /// <summary>
    /// "aaa bbb" needs 70, so it breaks at width 65. The no-break space holds the same 70 together
    /// at 75, and three wide characters fill 60 exactly without wrapping.
    /// </summary>
    [Theory]
    // 20-unit font: narrow 10, wide 20.
    [InlineData("aaa bbb ccc", 65, "aaa |bbb |ccc")]
    [InlineData("aaa bbb", 1000, "aaa bbb")]
    [InlineData("aaa\u00A0bbb ccc", 75, "aaa\u00A0bbb |ccc")]
    [InlineData("abcdefghij", 45, "abcd|efgh|ij")]
    [InlineData("确定取消天晴", 60, "确定取|消天晴")]
    [InlineData("ab确定", 50, "ab确|定")]
    [InlineData("line1\nline2", 1000, "line1\n|line2")]
    public void Wraps_at_spaces_between_wide_characters_and_inside_long_words(string text, float width, string expected)
    {
        Assert.Equal(expected, string.Join("|", Lines(text, width)));
    }

    [Fact]
    public void Line_start_indexes_count_in_the_original_text_with_tags()
    {
        var layout = new TextLayout();
        const string text = "<color=#ff0000>aaa</color> bbb";
        layout.Layout(text, true, 20, false, 1, Measurer, 45, 45, 1000, TextAnchor.UpperLeft, false);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(0, layout.Lines[0].StartCharIndex);
        // The index is 27, counting both tags; in the visible text it would be 4.
        Assert.Equal(text.IndexOf("bbb", StringComparison.Ordinal), layout.Lines[1].StartCharIndex);
        Assert.Equal("aaa bbb", layout.VisibleText());
        Assert.Equal(1f, layout.Glyphs[0].Color.R);
        Assert.Equal(0f, layout.Glyphs[0].Color.G);
        // Glyph 3 is the first after the closing tag, so the colour must be back to white.
        Assert.Equal(Engine.Rendering.Color.White, layout.Glyphs[3].Color);
    }

    /// <summary>
    /// Height is 1.25 times the largest font size: 25 for 20 and 50 for 40. An unknown tag is kept
    /// as plain text, nine narrow characters making 90.
    /// </summary>
    [Theory]
    [InlineData("OK", 20, 25)]
    [InlineData("确定", 40, 25)]
    [InlineData("<b>确定</b>", 40, 25)]
    [InlineData("a<size=40>b</size>", 30, 50)]
    [InlineData("<unknown>", 90, 25)]
    public void Measures_preferred_sizes(string text, float width, float height)
    {
        var (w, h) = new TextLayout().Measure(text, true, 20, false, 1, Measurer, 0);
        Assert.Equal(width, w);
        Assert.Equal(height, h);
    }

    [Fact]
    public void Finds_link_ids()
    {
        var layout = new TextLayout();
        layout.Layout("read <link=\"terms\">terms</link> now", true, 20, false, 1, Measurer, 0, 1000, 100, TextAnchor.UpperLeft, false);
        Assert.Equal(new[] { "terms" }, layout.Links);
        // Link is an index into Links, and -1 marks a glyph outside any link. The first 't'
        // belongs to "terms" and the first 'r' to "read".
        Assert.Equal(0, layout.Glyphs.First(g => g.Codepoint == 't').Link);
        Assert.Equal(-1, layout.Glyphs.First(g => g.Codepoint == 'r').Link);
    }

    /// <summary>
    /// "OK" measures 20 by 25 in a box of 100, leaving 80 and 75 spare; centring takes half of
    /// each. Y counts downwards from the top.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 40, 37.5f)]
    [InlineData(TextAnchor.LowerRight, 80, 75)]
    public void Aligns_lines_in_the_box(TextAnchor anchor, float x, float y)
    {
        var layout = new TextLayout();
        layout.Layout("OK", false, 20, false, 1, Measurer, 0, 100, 100, anchor, false);
        Assert.Equal(x, layout.Glyphs[0].X);
        Assert.Equal(y, layout.Glyphs[0].Y);
    }
}
