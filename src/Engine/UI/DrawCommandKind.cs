namespace Engine.UI;

/// <summary>The draw-target call a <see cref="DrawCommand"/> stands for; <see cref="None"/> (the cleared value) issues nothing.</summary>
internal enum DrawCommandKind : byte
{
    None,
    Rect,
    Sprite,
    Texture,
    Triangles,
    Glyph,
    TurnedGlyph,
    Clip,
}
