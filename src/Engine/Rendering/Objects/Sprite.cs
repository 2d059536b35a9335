using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture to draw: a texture (named by its file path, which the backend loads once) and the pixel rectangle
/// inside it, with a nine-slice border (left, bottom, right, top in pixels). A sprite is shared data; nothing in
/// the UI kit changes it after creation.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string texturePath, float width, float height, Vector4 border = default, float x = 0, float y = 0)
    {
        Name = name;
        TexturePath = texturePath;
        Width = width;
        Height = height;
        Border = border;
        X = x;
        Y = y;
    }

    public string Name { get; }

    public string TexturePath { get; }

    /// <summary>Left edge of the sprite's rectangle in the texture, in pixels from the texture's top-left corner.</summary>
    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
