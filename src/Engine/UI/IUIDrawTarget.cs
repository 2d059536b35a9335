using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Where <see cref="UIRenderer"/> sends a frame's UI drawing. All rectangles and points are screen pixels with
/// y up (origin bottom-left); a backend flips them for its own space. Calls arrive in draw order, on the main
/// thread, inside the frame's UI draw stage.
/// </summary>
public interface IUIDrawTarget
{
    /// <summary>Called by <see cref="UIDrawer"/> before each frame's UI drawing, with the UI's surface size in pixels.</summary>
    void BeginFrame(Vector2 surfaceSize)
    {
    }

    /// <summary>Starts clipping to a rectangle, or stops clipping for null.</summary>
    void SetClip(Rect? clip);

    /// <summary>A plain filled rectangle.</summary>
    void DrawRect(Rect rect, Color color);

    /// <summary>
    /// A sprite stretched over <paramref name="rect"/>; <paramref name="source"/> is the drawn part of the sprite as
    /// fractions (0..1, y up); <paramref name="sliced"/> draws its border unscaled (nine-slice).
    /// </summary>
    void DrawSprite(Sprite sprite, Rect rect, Rect source, Color color, bool sliced);

    /// <summary>
    /// A CPU-filled texture stretched over <paramref name="rect"/>; <paramref name="uv"/> is the drawn part as fractions
    /// (y up, rows of <see cref="Engine.Rendering.Texture2D.Pixels"/> bottom first). Targets without textures draw nothing.
    /// </summary>
    void DrawTexture(Engine.Rendering.Texture2D texture, Rect rect, Rect uv, Color color)
    {
    }

    /// <summary>One character whose em box (<paramref name="size"/> pixels high) has its top-left corner at (<paramref name="x"/>, <paramref name="top"/>).</summary>
    void DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold);
}
