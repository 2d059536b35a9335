/*
 * Checks that SwapPixels exchanges the caller's buffer with the texture's by reference, without
 * copying, and that a refused buffer leaves pixels and version as they were.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class Texture2DTests
{
    [Fact]
    public void Swapping_in_a_filled_frame_hands_the_old_pixels_back_and_bumps_the_version()
    {
        var texture = new Texture2D(2, 1);
        texture.Pixels[0] = 7;
        var old = texture.Pixels;
        var frame = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        // The ref argument is replaced by the swap, so a second reference is needed to recognise
        // the passed array.
        var filled = frame;

        texture.SwapPixels(ref frame);

        Assert.Same(filled, texture.Pixels);
        Assert.Same(old, frame);
        Assert.Equal(7, frame[0]);
        Assert.Equal(1, texture.Version);
    }

    [Fact]
    public void A_frame_of_another_size_is_refused_and_nothing_changes()
    {
        var texture = new Texture2D(2, 1);
        var old = texture.Pixels;
        // Four bytes are one pixel, while a 2 x 1 texture needs 2 * 1 * 4 = 8.
        var frame = new byte[4];

        var error = Assert.Throws<ArgumentException>(() => texture.SwapPixels(ref frame));

        Assert.StartsWith("4 bytes do not fit a 2x1 texture", error.Message);
        Assert.Same(old, texture.Pixels);
        Assert.Equal(0, texture.Version);
    }
}
