using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using static Raylib_cs.Raylib;
using Color = Engine.Rendering.Color;
using Rect = Engine.Geometry.Rect;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws UI calls with Raylib: y-up screen pixels are flipped to Raylib's y-down window space, clips become
/// scissor rectangles, glyphs are quads from the font atlas and sprites from textures loaded once per file.
/// Raylib's draw batch merges consecutive quads of one texture (all plain rectangles share its white texture,
/// glyphs of one face share that face's atlas), so a run of images or of text costs one batch until the
/// texture changes.
/// </summary>
public sealed unsafe class RaylibUIDrawTarget : IUIDrawTarget, IDisposable
{
    private readonly RaylibFontMeasurer _font;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Engine.Rendering.Texture2D, Uploaded> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Rendering.Texture2D> _stale = new();

    /// <summary>A CPU texture on the device and the version of its pixels it holds.</summary>
    private struct Uploaded
    {
        public Texture2D Texture;
        public int Version;
    }
    private float _screenHeight;

    public RaylibUIDrawTarget(RaylibFontMeasurer font)
    {
        _font = font;
    }

    /// <summary>Folder sprite texture paths are relative to.</summary>
    public string TextureRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Called at the start of each frame's UI drawing with the height of the window's drawing area.</summary>
    public void BeginFrame(float screenHeight) => _screenHeight = screenHeight;

    /// <summary>Flips against the window's height, whatever size the UI lays out at.</summary>
    public void BeginFrame(System.Numerics.Vector2 surfaceSize) => BeginFrame(GetScreenHeight());

    public void SetClip(Rect? clip)
    {
        if (clip is not { } r)
        {
            EndScissorMode();
            return;
        }
        var x0 = (int)MathF.Floor(r.X);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var yTop = (int)MathF.Floor(_screenHeight - r.YMax);
        var yBottom = (int)MathF.Ceiling(_screenHeight - r.Y);
        BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    public void DrawRect(Rect rect, Color color) =>
        DrawRectangleRec(Flip(rect), ToRaylib(color));

    public void DrawSprite(Sprite sprite, Rect rect, Rect source, Color color, bool sliced)
    {
        var texture = Texture(sprite.TexturePath, sprite.TextureData);
        if (texture is not { } tex)
        {
            DrawRect(rect, color);
            return;
        }
        var src = new Rectangle(sprite.X + source.X * sprite.Width, sprite.Y + (1 - source.YMax) * sprite.Height,
            source.Width * sprite.Width, source.Height * sprite.Height);
        if (sliced && sprite.HasBorder)
        {
            var b = sprite.Border;
            var patch = new NPatchInfo { Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
            DrawTextureNPatch(tex, patch, Flip(rect), System.Numerics.Vector2.Zero, 0, ToRaylib(color));
            return;
        }
        DrawTexturePro(tex, src, Flip(rect), System.Numerics.Vector2.Zero, 0, ToRaylib(color));
    }

    /// <summary>
    /// Uploads the texture on its first draw and again (into the same device texture, no reallocation) when its
    /// version changed; the rows are bottom first, so the source rectangle is flipped.
    /// </summary>
    public void DrawTexture(Engine.Rendering.Texture2D texture, Rect rect, Rect uv, Color color)
    {
        if (!_uploads.TryGetValue(texture, out var up))
        {
            Raylib_cs.Image image;
            fixed (byte* pixels = texture.Pixels)
            {
                image = new Raylib_cs.Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                up = new Uploaded { Texture = LoadTextureFromImage(image), Version = texture.Version };
            }
            SetTextureFilter(up.Texture, TextureFilter.Bilinear);
            _uploads[texture] = up;
            DropDestroyed();
        }
        else if (up.Version != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels) UpdateTexture(up.Texture, pixels);
            up.Version = texture.Version;
            _uploads[texture] = up;
        }
        var w = texture.Width;
        var h = texture.Height;
        var src = new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, -uv.Height * h);
        DrawTexturePro(up.Texture, src, Flip(rect), System.Numerics.Vector2.Zero, 0, ToRaylib(color));
    }

    /// <summary>Unloads the device copies of textures destroyed since the last upload.</summary>
    private void DropDestroyed()
    {
        foreach (var (key, value) in _uploads)
        {
            if (!key.IsDestroyed) continue;
            UnloadTexture(value.Texture);
            _stale.Add(key);
        }
        foreach (var key in _stale) _uploads.Remove(key);
        _stale.Clear();
    }

    public void DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold)
    {
        if (!_font.TryGetGlyph(codepoint, out var font, out var index)) return;
        var scale = size / font.BaseSize;
        var glyph = font.Glyphs[index];
        var src = font.Recs[index];
        var pad = font.GlyphPadding;
        var srcPadded = new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad);
        var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, _screenHeight - top + (glyph.OffsetY - pad) * scale,
            srcPadded.Width * scale, srcPadded.Height * scale);
        var tint = ToRaylib(color);
        DrawTexturePro(font.Texture, srcPadded, dst, System.Numerics.Vector2.Zero, 0, tint);
        if (bold)
        {
            dst.X += Math.Max(1f, size * 0.04f);
            DrawTexturePro(font.Texture, srcPadded, dst, System.Numerics.Vector2.Zero, 0, tint);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) UnloadTexture(tex);
        _textures.Clear();
        foreach (var up in _uploads.Values) UnloadTexture(up.Texture);
        _uploads.Clear();
    }

    private Rectangle Flip(Rect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private Texture2D? Texture(string path, byte[]? encoded)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? result = null;
        var full = Path.IsPathRooted(path) ? path : Path.Combine(TextureRoot, path);
        if (encoded != null || File.Exists(full))
        {
            var tex = encoded != null ? FromMemory(encoded) : LoadTexture(full);
            if (tex.Id != 0)
            {
                SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
        }
        if (result == null) EngineLog.Warning($"sprite texture '{path}' could not be loaded; drawn as a plain rectangle");
        _textures[path] = result;
        return result;
    }

    private static Texture2D FromMemory(byte[] encoded)
    {
        var image = LoadImageFromMemory(".png", encoded);
        if (image.Data == null) return default;
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        return tex;
    }
}
