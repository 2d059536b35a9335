using Engine.Geometry;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A graphic that shows an engine <see cref="Texture2D"/> (one filled from the CPU, such as a video or a web page's
/// frames) stretched over its rectangle; <see cref="uvRect"/> is the part of the texture shown, as fractions (y up).
/// Without a texture it draws nothing. The draw target uploads the texture once and again whenever its
/// <see cref="Texture2D.Version"/> changes. Main thread.
/// </summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); } } }

    public Rect uvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    protected override int Draw(IUIDrawTarget target, Color color)
    {
        if (_texture == null || _texture.IsDestroyed) return 0;
        target.DrawTexture(_texture, ScreenRect, _uvRect, color);
        return 1;
    }
}
