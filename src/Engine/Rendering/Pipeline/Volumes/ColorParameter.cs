/*
 * Blends colours channel by channel, alpha included, where the base Lerp would switch outright at
 * any weight above zero.
 */
namespace Engine.Rendering.Volumes;

public sealed class ColorParameter : VolumeParameter<Color>
{
    public ColorParameter(Color value, bool overrideState = false) : base(value, overrideState)
    {
    }

    protected override Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
