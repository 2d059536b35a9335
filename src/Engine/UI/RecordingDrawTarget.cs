using Engine.Geometry;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A draw target that keeps what it was asked to draw; nothing is drawn. The headless host draws the UI into
/// one; driven by a <see cref="UIDrawer"/> it holds the calls of the last frame only (the list keeps its
/// capacity, so a steady frame allocates nothing).
/// </summary>
public sealed class RecordingDrawTarget : IUIDrawTarget
{
    /// <summary>One recorded call: its kind ("clip", "rect", "sprite", "texture", "glyph"; a texture's code point is its version), rectangle, colour and code point.</summary>
    public readonly record struct Call(string Kind, Rect Rect, Color Color, int Codepoint);

    public List<Call> Calls { get; } = new();

    public void Clear() => Calls.Clear();

    public void BeginFrame(System.Numerics.Vector2 surfaceSize) => Calls.Clear();

    public void SetClip(Rect? clip) => Calls.Add(new Call("clip", clip ?? default, Color.Clear, clip == null ? 0 : 1));

    public void DrawRect(Rect rect, Color color) => Calls.Add(new Call("rect", rect, color, 0));

    public void DrawSprite(Sprite sprite, Rect rect, Rect source, Color color, bool sliced) => Calls.Add(new Call("sprite", rect, color, 0));

    public void DrawTexture(Engine.Rendering.Texture2D texture, Rect rect, Rect uv, Color color) => Calls.Add(new Call("texture", rect, color, texture.Version));

    public void DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold) =>
        Calls.Add(new Call("glyph", new Rect(x, top - size, size, size), color, codepoint));

    /// <summary>The glyphs drawn, as text in draw order.</summary>
    public string GlyphText() => string.Concat(Calls.Where(c => c.Kind == "glyph").Select(c => char.ConvertFromUtf32(c.Codepoint)));
}
