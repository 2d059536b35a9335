using Engine.Logging;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Font = Raylib_cs.Font;

namespace Engine.Raylib.UI;

/// <summary>
/// The app's text metrics and glyph atlases, from a list of TrueType faces asked in order (by default the
/// shipped Latin face, then the shipped CJK face): each character is drawn from the first face that has it.
/// Glyphs are loaded on demand: <see cref="RequestGlyphs"/> adds the characters of a text that no atlas holds
/// and rebuilds the affected atlases once for all of them, so the first layout of a new text may rebuild and
/// later frames never do. A character no face has is not drawn (never as a placeholder). Needs the window's
/// graphics context; main thread only. Without loadable files it measures with fixed advances and draws nothing.
/// </summary>
public sealed unsafe class RaylibFontMeasurer : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; drawing scales from it with bilinear filtering.</summary>
    public const int AtlasSize = 48;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.3f;

    private sealed class Face
    {
        public required string Path;
        public required byte[] Data;
        public readonly HashSet<int> Codepoints = new();
        public readonly HashSet<int> Absent = new();
        public readonly Dictionary<int, int> Index = new();
        public Font Font;
        public bool Loaded;
    }

    private readonly List<Face> _faces = new();
    private readonly Dictionary<int, (Face Face, int Index)> _glyphs = new();
    private readonly HashSet<int> _missing = new();
    private readonly List<int> _pending = new();
    private readonly FixedAdvanceTextMeasurer _fallback = new() { LineSpacing = LineSpacing };

    public RaylibFontMeasurer(params string[] fontPaths)
    {
        foreach (var path in fontPaths)
        {
            try
            {
                _faces.Add(new Face { Path = path, Data = File.ReadAllBytes(path) });
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineLog.Error($"font '{path}' could not be read: {ex.Message}");
            }
        }
        if (_faces.Count == 0) EngineLog.Error("no font could be read; text is not drawn");
        var initial = new List<int>();
        for (var c = 32; c < 127; c++) initial.Add(c);
        foreach (var c in "，。！？：；、（）“”…—￥%") initial.Add(c);
        _pending.AddRange(initial);
        Load();
    }

    public bool IsLoaded => _faces.Any(f => f.Loaded);

    /// <summary>Characters some atlas holds.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>Times an atlas was built.</summary>
    public int AtlasBuilds { get; private set; }

    /// <summary>Characters no face has.</summary>
    public IReadOnlyCollection<int> Missing => _missing;

    public void RequestGlyphs(ReadOnlySpan<char> text)
    {
        if (_faces.Count == 0) return;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32 || _glyphs.ContainsKey(cp) || _missing.Contains(cp) || _pending.Contains(cp)) continue;
            _pending.Add(cp);
        }
        if (_pending.Count > 0) Load();
    }

    public float GetAdvance(int codepoint, float fontSize, bool bold)
    {
        if (!_glyphs.TryGetValue(codepoint, out var g)) return _missing.Contains(codepoint) ? 0f : _fallback.GetAdvance(codepoint, fontSize, bold);
        var font = g.Face.Font;
        var glyph = font.Glyphs[g.Index];
        var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[g.Index].Width;
        return advance * fontSize / font.BaseSize + (bold ? fontSize * 0.04f : 0f);
    }

    public float GetLineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>The atlas and glyph index of a character; false when no face has it.</summary>
    public bool TryGetGlyph(int codepoint, out Font font, out int index)
    {
        if (_glyphs.TryGetValue(codepoint, out var g))
        {
            font = g.Face.Font;
            index = g.Index;
            return true;
        }
        font = default;
        index = -1;
        return false;
    }

    public void Dispose()
    {
        foreach (var f in _faces)
        {
            if (!f.Loaded) continue;
            UnloadFont(f.Font);
            f.Loaded = false;
        }
        _glyphs.Clear();
    }

    private void Load()
    {
        var wanted = _pending.ToList();
        _pending.Clear();
        foreach (var face in _faces)
        {
            var tryHere = wanted.Where(cp => !face.Absent.Contains(cp)).ToList();
            if (tryHere.Count == 0) continue;
            foreach (var cp in tryHere) face.Codepoints.Add(cp);
            Rebuild(face);
            var found = new List<int>();
            foreach (var cp in tryHere)
            {
                if (face.Loaded && face.Index.TryGetValue(cp, out var index) && HasGlyph(face.Font, index, cp))
                {
                    found.Add(cp);
                    continue;
                }
                face.Absent.Add(cp);
                face.Codepoints.Remove(cp);
            }
            wanted.RemoveAll(found.Contains);
            if (wanted.Count == 0) break;
        }
        foreach (var cp in wanted) _missing.Add(cp);
        _glyphs.Clear();
        // The first face that has a character wins.
        for (var f = _faces.Count - 1; f >= 0; f--)
        {
            var face = _faces[f];
            if (!face.Loaded) continue;
            foreach (var cp in face.Codepoints)
                if (face.Index.TryGetValue(cp, out var index)) _glyphs[cp] = (face, index);
        }
    }

    private static bool HasGlyph(Font font, int index, int codepoint)
    {
        if (codepoint == ' ' || codepoint == 0xA0 || codepoint == 0x3000) return font.Glyphs[index].AdvanceX > 0;
        var r = font.Recs[index];
        return r.Width > 0 && r.Height > 0;
    }

    private void Rebuild(Face face)
    {
        var all = face.Codepoints.ToArray();
        Array.Sort(all);
        // Draws queued with the old atlas must reach the GPU before it is unloaded.
        if (face.Loaded)
        {
            Rlgl.DrawRenderBatchActive();
            UnloadFont(face.Font);
            face.Loaded = false;
        }
        face.Index.Clear();
        if (all.Length == 0) return;
        var font = LoadFontFromMemory(".ttf", face.Data, AtlasSize, all, all.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            EngineLog.Error($"font atlas of '{face.Path}' could not be built");
            return;
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face.Font = font;
        face.Loaded = true;
        for (var i = 0; i < font.GlyphCount; i++) face.Index[font.Glyphs[i].Value] = i;
        AtlasBuilds++;
    }
}
