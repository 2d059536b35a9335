using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A text label. Layout facts: <see cref="preferredWidth"/> is the width without wrapping,
/// <see cref="preferredHeight"/> the height when wrapped at the current rectangle width; <see cref="Lines"/> are
/// the lines of the last UI pass with each line's first character index in <see cref="text"/>. Any change of
/// text or style marks geometry and layout dirty; only this label is laid out again.
/// </summary>
public class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private readonly List<TextLayout.ScreenGlyph> _screenGlyphs = new();
    [TemplateField] private string _text = "";
    [TemplateField] private Font? _font;
    [TemplateField] private int _fontSize = 14;
    [TemplateField] private TextAnchor _alignment;
    [TemplateField] private HorizontalWrapMode _horizontalOverflow;
    [TemplateField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;
    [TemplateField] private bool _supportRichText = true;
    [TemplateField] private float _lineSpacing = 1f;
    [TemplateField] private FontStyle _fontStyle;
    private bool _preferredWidthValid;
    private float _preferredWidth;
    private float _preferredHeightWidth = float.NaN;
    private float _preferredHeight;

    public virtual string text { get => _text; set { value ??= ""; if (_text != value) { _text = value; Changed(); } } }

    public Font font { get => _font ?? FontLibrary.Default; set { _font = value; Changed(); } }

    public int fontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Changed(); } } }

    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Changed(); } } }

    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow != value) { _horizontalOverflow = value; Changed(); } } }

    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow != value) { _verticalOverflow = value; Changed(); } } }

    public bool supportRichText { get => _supportRichText; set { if (_supportRichText != value) { _supportRichText = value; Changed(); } } }

    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }

    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; Changed(); } } }

    /// <summary>Width of the text without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            if (!_preferredWidthValid)
            {
                _preferredWidth = _measure.Measure(_text, _supportRichText, _fontSize, IsBold, _lineSpacing, Measurer, 0).Width;
                _preferredWidthValid = true;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the current rectangle width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var width = _horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.Width : 0f;
            if (!_preferredHeightWidth.Equals(width))
            {
                _preferredHeight = _measure.Measure(_text, _supportRichText, _fontSize, IsBold, _lineSpacing, Measurer, width).Height;
                _preferredHeightWidth = width;
            }
            return _preferredHeight;
        }
    }

    /// <summary>Lines of the last layout.</summary>
    public IReadOnlyList<TextLineInfo> Lines => _layout.Lines;

    /// <summary>Glyphs of the last layout, relative to the rectangle's top-left in canvas units.</summary>
    public IReadOnlyList<TextGlyph> Glyphs => _layout.Glyphs;

    /// <summary>The laid-out text and its links.</summary>
    public TextLayout LayoutResult => _layout;

    /// <summary>Lays the text out now (normally the UI pass does it when dirty).</summary>
    public void Rebuild()
    {
        if (GeometryDirty) RebuildGeometry();
    }

    /// <summary>The id of the link under a screen point (pixels, y up), or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        if (_layout.Links.Count == 0) return null;
        var scale = ScreenScale;
        var r = ScreenRect;
        foreach (var g in _layout.GlyphList)
        {
            if (g.Link < 0) continue;
            var x0 = r.X + g.X * scale;
            var top = r.YMax - g.Y * scale;
            var h = Measurer.GetLineHeight(g.Size) * _lineSpacing * scale;
            if (screenPoint.X >= x0 && screenPoint.X <= x0 + g.Advance * scale && screenPoint.Y <= top && screenPoint.Y >= top - h)
                return _layout.Links[g.Link];
        }
        return null;
    }

    /// <summary>
    /// Where a caret before character <paramref name="charIndex"/> stands, in screen pixels (y up): its x, and the top
    /// and height of its line. After the last character it stands at that character's end; in an empty text, at the
    /// rectangle's left, vertically centred.
    /// </summary>
    public (float X, float Top, float Height) CaretAt(int charIndex)
    {
        Rebuild();
        var scale = ScreenScale;
        var r = ScreenRect;
        var height = Measurer.GetLineHeight(_fontSize) * _lineSpacing * scale;
        var found = false;
        TextGlyph last = default;
        foreach (var g in _layout.GlyphList)
        {
            if (g.CharIndex >= charIndex) return (r.X + g.X * scale, r.YMax - g.Y * scale, height);
            last = g;
            found = true;
        }
        if (found) return (r.X + (last.X + last.Advance) * scale, r.YMax - last.Y * scale, height);
        return (r.X, r.Center.Y + height / 2, height);
    }

    /// <summary>
    /// The caret place nearest a screen point (pixels, y up): on the line under the point (the first or last line
    /// when it lies above or below the text), before the first character whose middle lies right of the point, else
    /// after the line's last character. The text's length when it lays out no character.
    /// </summary>
    public int CaretIndexAt(Vector2 screenPoint)
    {
        Rebuild();
        var glyphs = _layout.Glyphs;
        if (glyphs.Count == 0) return _text.Length;
        var scale = ScreenScale;
        var r = ScreenRect;
        // The line: the glyph row whose top lies nearest above the point.
        var lineY = glyphs[0].Y;
        foreach (var g in glyphs)
        {
            if (r.YMax - g.Y * scale < screenPoint.Y) break;
            lineY = g.Y;
        }
        var end = -1;
        foreach (var g in glyphs)
        {
            if (g.Y != lineY) continue;
            if (screenPoint.X < r.X + (g.X + g.Advance / 2) * scale) return g.CharIndex;
            end = g.CharIndex + char.ConvertFromUtf32(g.Codepoint).Length;
        }
        return end < 0 ? _text.Length : Math.Min(end, _text.Length);
    }

    private bool IsBold => _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    private ITextMeasurer Measurer => SceneObject != null ? UISystem.For(Loop).TextMeasurer : new FixedAdvanceTextMeasurer();

    private void Changed()
    {
        _preferredWidthValid = false;
        _preferredHeightWidth = float.NaN;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Called by the UI system when the measurer changes.</summary>
    internal void MeasurerChanged() => Changed();

    protected override int Draw(IUIDrawTarget target, Color color)
    {
        var glyphs = _screenGlyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Degrees != 0f) target.DrawGlyph(g.Codepoint, g.X, g.Top, g.Size, g.Color * color, g.Bold, g.Degrees);
            else target.DrawGlyph(g.Codepoint, g.X, g.Top, g.Size, g.Color * color, g.Bold);
        }
        return glyphs.Count;
    }

    protected override void BuildGeometry()
    {
        var r = rectTransform.rect;
        var wrap = _horizontalOverflow == HorizontalWrapMode.Wrap ? r.Width : 0f;
        var measurer = Measurer;
        _layout.Layout(_text, _supportRichText, _fontSize, IsBold, _lineSpacing, measurer, wrap, r.Width, r.Height, _alignment,
            _verticalOverflow == VerticalWrapMode.Truncate);
        // Screen placement: the em box centred in its line, from the rectangle's top-left corner.
        _screenGlyphs.Clear();
        var screen = ScreenRect;
        var scale = ScreenScale;
        if (IsRotated)
        {
            // Turned labels place each glyph's em-box corner through the full transform and turn the glyph with it.
            var m = ScreenMatrix;
            var local = LocalRect;
            var degrees = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            foreach (var g in _layout.GlyphList)
            {
                var lineHeight = measurer.GetLineHeight(g.Size) * _lineSpacing;
                var corner = Vector2.Transform(new Vector2(local.X + g.X, local.YMax - (g.Y + (lineHeight - g.Size) * 0.5f)), m);
                _screenGlyphs.Add(new TextLayout.ScreenGlyph(g.Codepoint, corner.X, corner.Y, g.Size * scale, g.Color, g.Bold, degrees));
            }
            return;
        }
        foreach (var g in _layout.GlyphList)
        {
            var lineHeight = measurer.GetLineHeight(g.Size) * _lineSpacing;
            var top = screen.YMax - (g.Y + (lineHeight - g.Size) * 0.5f) * scale;
            _screenGlyphs.Add(new TextLayout.ScreenGlyph(g.Codepoint, screen.X + g.X * scale, top, g.Size * scale, g.Color, g.Bold));
        }
    }
}
