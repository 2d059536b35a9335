namespace Engine.Rendering;

/// <summary>A texture filled from the CPU: RGBA bytes, four per texel, rows from the bottom. <see cref="Apply"/> hands a change to the GPU.</summary>
public sealed class Texture2D : Texture
{
    private readonly int _width;
    private readonly int _height;
    private byte[] _pixels;

    public Texture2D(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _pixels = new byte[_width * _height * 4];
    }

    public override int Width => _width;

    public override int Height => _height;

    public byte[] Pixels => _pixels;

    /// <summary>Raised by <see cref="Apply"/>; the device re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= _width || (uint)y >= _height) return;
        var i = (y * _width + x) * 4;
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    public void Apply() => Version++;

    /// <summary>
    /// Takes <paramref name="pixels"/> (of the same length) as this texture's pixels, hands the old array back in its
    /// place and bumps the version: a producer that fills whole frames elsewhere swaps them in instead of copying.
    /// </summary>
    public void SwapPixels(ref byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"{pixels.Length} bytes do not fit a {_width}x{_height} texture", nameof(pixels));
        (_pixels, pixels) = (pixels, _pixels);
        Version++;
    }

    public static void Destroy(Texture2D? texture)
    {
        if (texture == null || texture.IsDestroyed) return;
        GraphicsDevice.Current.ReleaseTexture(texture);
        texture.IsDestroyed = true;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
