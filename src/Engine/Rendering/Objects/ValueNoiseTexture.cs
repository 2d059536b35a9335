namespace Engine.Rendering;

/// <summary>
/// Makes tileable value-noise textures at run time (fur strands, drifting fog): random values on a lattice that
/// wraps every <c>period</c> cells, smoothly interpolated, several octaves summed, stored as grey in RGB and A.
/// The same size, period, octaves and seed give the same texels on every run; the texture repeats. Main thread.
/// </summary>
public static class ValueNoiseTexture
{
    /// <summary>The largest side accepted; bigger requests are clamped to it.</summary>
    public const int MaxSize = 1024;

    /// <summary>A <paramref name="size"/>-texel square of noise whose base lattice has <paramref name="period"/> cells a side; each further octave doubles it at half the weight.</summary>
    public static Texture2D Create(int size, int period, int octaves = 3, int seed = 1)
    {
        size = Math.Clamp(size, 1, MaxSize);
        period = Math.Clamp(period, 1, size);
        octaves = Math.Clamp(octaves, 1, 8);
        var texture = new Texture2D(size, size) { Name = $"ValueNoise {size}/{period}", WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        var values = new float[size * size];
        var weight = 1f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var cells = period << o;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                    values[y * size + x] += weight * Sample((float)x * cells / size, (float)y * cells / size, cells, seed + o * 7919);
            total += weight;
            weight *= 0.5f;
        }
        for (var i = 0; i < values.Length; i++)
        {
            var b = (byte)Math.Clamp((int)(values[i] / total * 255f + 0.5f), 0, 255);
            texture.Pixels[i * 4] = b;
            texture.Pixels[i * 4 + 1] = b;
            texture.Pixels[i * 4 + 2] = b;
            texture.Pixels[i * 4 + 3] = b;
        }
        texture.Apply();
        return texture;
    }

    private static float Sample(float x, float y, int cells, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lattice(x0, y0, cells, seed);
        var b = Lattice(x0 + 1, y0, cells, seed);
        var c = Lattice(x0, y0 + 1, cells, seed);
        var d = Lattice(x0 + 1, y0 + 1, cells, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    private static float Lattice(int x, int y, int cells, int seed)
    {
        x = ((x % cells) + cells) % cells;
        y = ((y % cells) + cells) % cells;
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
