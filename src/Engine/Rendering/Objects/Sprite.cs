using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture to draw: a texture (named by its file path, which the backend loads once) and the pixel rectangle
/// inside it, with a nine-slice border (left, bottom, right, top in pixels). A sprite is shared data; nothing in
/// the UI kit changes it after creation. A sprite loaded from a package carries its encoded image
/// (<see cref="TextureData"/>) and names it by its address; the backend decodes it once per address.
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

    /// <summary>A sprite over the whole of an encoded image (PNG bytes) that does not live in a file.</summary>
    public Sprite(string name, string address, byte[] textureData, float width, float height)
        : this(name, address, width, height)
    {
        TextureData = textureData;
    }

    /// <summary>
    /// A sprite over a whole PNG image, sized from its header; the pixels are decoded by the backend when drawn.
    /// Throws <see cref="FormatException"/> when the bytes are not a PNG with a header.
    /// </summary>
    public static Sprite FromPng(string name, string address, byte[] png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new FormatException("not a PNG image");
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width <= 0 || height <= 0) throw new FormatException($"PNG image of {width}x{height} pixels");
        return new Sprite(name, address, png, width, height);
    }

    public string Name { get; }

    /// <summary>The encoded image when the texture came from a package; null for a file texture.</summary>
    public byte[]? TextureData { get; }

    public string TexturePath { get; }

    /// <summary>Left edge of the sprite's rectangle in the texture, in pixels from the texture's top-left corner.</summary>
    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public Vector4 Border { get; }

    /// <summary>The sprite's origin inside its rectangle, from 0 to 1 from the bottom-left corner; the centre unless set.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>The decoded texture a world <see cref="SpriteRenderer"/> samples; null when only the backend's UI draw has the image.</summary>
    public Texture2D? Texture { get; init; }

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
