namespace Engine.Rendering;

/// <summary>A texture filled from the CPU: RGBA bytes, four per texel, rows from the bottom. <see cref="Apply"/> hands a change to the GPU.</summary>
public sealed class Texture2D : Texture
{
    private readonly int _width;
    private readonly int _height;

    public Texture2D(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        Pixels = new byte[_width * _height * 4];
    }

    public override int Width => _width;

    public override int Height => _height;

    public byte[] Pixels { get; }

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

    public static void Destroy(Texture2D? texture)
    {
        if (texture == null || texture.IsDestroyed) return;
        GraphicsDevice.Current.ReleaseTexture(texture);
        texture.IsDestroyed = true;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
