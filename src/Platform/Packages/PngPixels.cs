namespace Platform.Packages;

/// <summary>A decoded PNG image as plain data: RGBA bytes, four per pixel, rows from the bottom (the engine's texture order).</summary>
public sealed class PngPixels
{
    public PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>A texture holding these pixels, named <paramref name="name"/>; main thread.</summary>
    public Engine.Rendering.Texture2D ToTexture(string name)
    {
        var texture = new Engine.Rendering.Texture2D(Width, Height) { Name = name };
        Rgba.AsSpan().CopyTo(texture.Pixels);
        texture.Apply();
        return texture;
    }
}
