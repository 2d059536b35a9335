using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Holds a sprite for a scene object outside canvases (UI code copies sprites from it).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;

    public Color color = Color.White;
}
