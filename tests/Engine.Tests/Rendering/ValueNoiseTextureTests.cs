/*
 * Checks that generated noise is repeatable for one seed, joins at its borders and keeps its size
 * within limits. A seam is found by comparing brightness steps over the wrap with those inside.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ValueNoiseTextureTests
{
    [Theory]
    [InlineData(64, 4, 1)]
    [InlineData(128, 8, 3)]
    [InlineData(32, 32, 2)]
    public void Noise_tiles_seamlessly_repeats_and_is_the_same_every_time(int size, int period, int octaves)
    {
        var a = ValueNoiseTexture.Create(size, period, octaves, seed: 5);
        var b = ValueNoiseTexture.Create(size, period, octaves, seed: 5);

        Assert.Equal(a.Pixels, b.Pixels);
        Assert.Equal(TextureWrapMode.Repeat, a.WrapMode);
        // Reads the first of four channel bytes. Adding size before the remainder keeps a
        // coordinate of -1 valid: it wraps to size - 1.
        int V(int x, int y) => a.Pixels[(((y + size) % size) * size + (x + size) % size) * 4];
        // The step across the wrap is no bigger than the biggest step inside the texture.
        var inner = 0;
        var across = 0;
        for (var i = 0; i < size; i++)
        {
            for (var j = 1; j < size; j++) inner = Math.Max(inner, Math.Max(Math.Abs(V(j, i) - V(j - 1, i)), Math.Abs(V(i, j) - V(i, j - 1))));
            across = Math.Max(across, Math.Max(Math.Abs(V(0, i) - V(size - 1, i)), Math.Abs(V(i, 0) - V(i, size - 1))));
        }
        Assert.True(across <= inner + 1, $"across {across}, inner {inner}");
        Assert.True(a.Pixels.Where((_, i) => i % 4 == 0).Distinct().Count() > 16, "noise has more than a few levels");
    }

    [Fact]
    public void Sizes_out_of_range_are_clamped()
    {
        Assert.Equal(ValueNoiseTexture.MaxSize, ValueNoiseTexture.Create(5000, 4).Width);
        // Zero for both size and period still gives a one-pixel texture, not a division error.
        Assert.Equal(1, ValueNoiseTexture.Create(0, 0).Width);
    }
}
