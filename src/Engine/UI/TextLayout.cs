using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Lays out a label's text into lines and glyphs with a <see cref="ITextMeasurer"/>. Wrapping breaks at
/// U+0020 (the space stays at the end of its line) and before or after a wide (CJK) character; U+00A0 never
/// breaks; a word longer than the line breaks between characters; "\n" always breaks. With rich text, the tags
/// &lt;color=#RRGGBB[AA]|name&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;link="id"&gt; (each with its
/// closing tag) style the characters and are not drawn; anything else is literal text. Buffers are reused,
/// so laying out again allocates only when a text is longer than any before.
/// </summary>
public sealed class TextLayout
{
    private struct Item
    {
        public int Index;
        public int Codepoint;
        public float Size;
        public Color Color;
        public bool Bold;
        public int Link;
        public float Advance;
    }

    /// <summary>A glyph placed in screen pixels (y up): left edge, em-box top, em size, and its turn in degrees about that corner.</summary>
    internal readonly record struct ScreenGlyph(int Codepoint, float X, float Top, float Size, Color Color, bool Bold, float Degrees = 0f);

    private readonly List<Item> _items = new();
    private readonly List<TextGlyph> _glyphs = new();
    private readonly List<TextLineInfo> _lines = new();
    private readonly List<string> _links = new();
    private readonly List<(int Start, int End, float Width)> _breaks = new();
    private readonly List<Color> _colorStack = new();
    private readonly List<float> _sizeStack = new();
    private readonly List<int> _linkStack = new();

    public IReadOnlyList<TextGlyph> Glyphs => _glyphs;

    /// <summary>The glyphs as their list, for walks that must not box an enumerator.</summary>
    internal List<TextGlyph> GlyphList => _glyphs;

    public IReadOnlyList<TextLineInfo> Lines => _lines;

    /// <summary>Link ids in order of appearance; a glyph's <see cref="TextGlyph.Link"/> indexes this list.</summary>
    public IReadOnlyList<string> Links => _links;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    /// <summary>True for characters that take a full em and allow a line break on either side (CJK and full-width forms).</summary>
    public static bool IsWide(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF) ||
        (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6) || (c >= 0x20000 && c <= 0x3FFFF);

    /// <summary>
    /// Lays out <paramref name="text"/>. <paramref name="wrapWidth"/> ≤ 0 or infinity means no wrapping.
    /// Glyph positions are relative to the top-left of a box of <paramref name="boxWidth"/> × <paramref name="boxHeight"/>
    /// aligned by <paramref name="alignment"/>.
    /// </summary>
    public void Layout(string text, bool richText, float fontSize, bool bold, float lineSpacing, ITextMeasurer measurer,
        float wrapWidth, float boxWidth, float boxHeight, TextAnchor alignment, bool truncate)
    {
        measurer.RequestGlyphs(text);
        Parse(text, richText, fontSize, bold, measurer);
        BreakLines(wrapWidth);
        Place(fontSize, lineSpacing, measurer, boxWidth, boxHeight, alignment, truncate);
    }

    /// <summary>Measures only: width of the widest line without wrapping, and the height when wrapped at <paramref name="wrapWidth"/>.</summary>
    public (float Width, float Height) Measure(string text, bool richText, float fontSize, bool bold, float lineSpacing, ITextMeasurer measurer, float wrapWidth)
    {
        measurer.RequestGlyphs(text);
        Parse(text, richText, fontSize, bold, measurer);
        BreakLines(0);
        var width = 0f;
        foreach (var b in _breaks) width = Math.Max(width, b.Width);
        BreakLines(wrapWidth);
        var height = 0f;
        foreach (var b in _breaks) height += LineHeight(b.Start, b.End, fontSize, lineSpacing, measurer);
        return (width, height);
    }

    private void Parse(string text, bool rich, float fontSize, bool bold, ITextMeasurer measurer)
    {
        _items.Clear();
        _links.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        _linkStack.Clear();
        var boldDepth = bold ? 1 : 0;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), ref boldDepth))
                {
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            var len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            else cp = text[i];
            var size = _sizeStack.Count > 0 ? _sizeStack[^1] : fontSize;
            var isBold = boldDepth > 0;
            _items.Add(new Item
            {
                Index = i,
                Codepoint = cp,
                Size = size,
                Color = _colorStack.Count > 0 ? _colorStack[^1] : Color.White,
                Bold = isBold,
                Link = _linkStack.Count > 0 ? _linkStack[^1] : -1,
                Advance = cp == '\n' ? 0 : measurer.GetAdvance(cp, size, isBold),
            });
            i += len;
        }
    }

    private bool TryTag(ReadOnlySpan<char> tag, ref int boldDepth)
    {
        if (tag.SequenceEqual("b")) { boldDepth++; return true; }
        if (tag.SequenceEqual("/b")) { if (boldDepth > 0) boldDepth--; return true; }
        if (tag.SequenceEqual("i") || tag.SequenceEqual("/i")) return true;
        if (tag.SequenceEqual("/color")) { if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1); return true; }
        if (tag.SequenceEqual("/size")) { if (_sizeStack.Count > 0) _sizeStack.RemoveAt(_sizeStack.Count - 1); return true; }
        if (tag.SequenceEqual("/link")) { if (_linkStack.Count > 0) _linkStack.RemoveAt(_linkStack.Count - 1); return true; }
        if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]);
            if (!Color.TryParseHtml(value, out var c) && !TryNamedColor(value, out c)) return false;
            _colorStack.Add(c);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            _sizeStack.Add(s);
            return true;
        }
        if (tag.StartsWith("link="))
        {
            _links.Add(Unquote(tag[5..]).ToString());
            _linkStack.Add(_links.Count - 1);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color c)
    {
        c = name switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f),
            "grey" or "gray" => Color.Grey,
            "orange" => new Color(1, 0.65f, 0),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }

    private void BreakLines(float wrapWidth)
    {
        _breaks.Clear();
        var wrap = wrapWidth > 0 && !float.IsInfinity(wrapWidth);
        var start = 0;
        var x = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var c = item.Codepoint;
            if (c == '\n')
            {
                _breaks.Add((start, i + 1, x));
                start = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            var wide = IsWide(c);
            if (wrap && c != ' ' && i > start && x + item.Advance > wrapWidth + 0.001f)
            {
                if (wide) { lastBreak = i; widthAtBreak = x; }
                if (lastBreak > start)
                {
                    _breaks.Add((start, lastBreak, widthAtBreak));
                    start = lastBreak;
                    x = 0;
                    for (var k = start; k < i; k++) x += _items[k].Advance;
                }
                else
                {
                    _breaks.Add((start, i, x));
                    start = i;
                    x = 0;
                }
                lastBreak = -1;
            }
            if (c == ' ')
            {
                widthAtBreak = x;
                x += item.Advance;
                lastBreak = i + 1;
                continue;
            }
            if (wide && i > start) { lastBreak = i; widthAtBreak = x; }
            x += item.Advance;
            if (wide) { lastBreak = i + 1; widthAtBreak = x; }
        }
        _breaks.Add((start, _items.Count, x));
        // Trailing spaces do not count toward a line's width.
        for (var b = 0; b < _breaks.Count; b++)
        {
            var (s, e, _) = _breaks[b];
            var w = 0f;
            var end = e;
            while (end > s && (_items[end - 1].Codepoint == ' ' || _items[end - 1].Codepoint == '\n')) end--;
            for (var k = s; k < end; k++) w += _items[k].Advance;
            _breaks[b] = (s, e, w);
        }
    }

    private float LineHeight(int start, int end, float fontSize, float lineSpacing, ITextMeasurer measurer)
    {
        var size = start < end ? 0f : fontSize;
        for (var k = start; k < end; k++) size = Math.Max(size, _items[k].Size);
        return measurer.GetLineHeight(size) * lineSpacing;
    }

    private void Place(float fontSize, float lineSpacing, ITextMeasurer measurer, float boxWidth, float boxHeight, TextAnchor alignment, bool truncate)
    {
        _glyphs.Clear();
        _lines.Clear();
        var total = 0f;
        var widest = 0f;
        foreach (var (s, e, w) in _breaks)
        {
            var h = LineHeight(s, e, fontSize, lineSpacing, measurer);
            if (truncate && _lines.Count > 0 && total + h > boxHeight + 0.001f) break;
            // The first line starts at the text's start (tags included); later lines at their first character.
            var startIndex = _lines.Count == 0 ? 0 : s < _items.Count ? _items[s].Index : _items[^1].Index + 1;
            _lines.Add(new TextLineInfo(startIndex, w, total, h));
            total += h;
            widest = Math.Max(widest, w);
        }
        Width = widest;
        Height = total;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var yOffset = row == 0 ? 0 : row == 1 ? (boxHeight - total) * 0.5f : boxHeight - total;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var (s, e, w) = _breaks[li];
            var x = column == 0 ? 0 : column == 1 ? (boxWidth - w) * 0.5f : boxWidth - w;
            for (var k = s; k < e; k++)
            {
                var item = _items[k];
                if (item.Codepoint != '\n' && item.Codepoint != ' ' && item.Codepoint != 0xA0)
                {
                    // Glyphs of smaller size in a line sit on the line's bottom.
                    var y = yOffset + line.Top + (line.Height - measurer.GetLineHeight(item.Size) * lineSpacing);
                    _glyphs.Add(new TextGlyph(item.Codepoint, x, y, item.Advance, item.Size, item.Color, item.Bold, item.Link, item.Index));
                }
                x += item.Advance;
            }
        }
    }

    /// <summary>The text as it is shown (tags removed), for tests and tools.</summary>
    public string VisibleText()
    {
        var sb = new StringBuilder();
        foreach (var item in _items) sb.Append(char.ConvertFromUtf32(item.Codepoint));
        return sb.ToString();
    }
}
