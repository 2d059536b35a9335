/*
 * Clamps at construction and in the value setter, which Interpolate also writes through, so
 * blended results stay in range.
 */
namespace Engine.Rendering.Volumes;

/// <summary>A float kept between <see cref="min"/> and <see cref="max"/>.</summary>
public sealed class ClampedFloatParameter : FloatParameter
{
    public ClampedFloatParameter(float value, float min, float max, bool overrideState = false) : base(Math.Clamp(value, min, max), overrideState)
    {
        this.min = min;
        this.max = max;
    }

    public float min { get; }

    public float max { get; }

    public override float value
    {
        get => base.value;
        // With Bloom's intensity range of 0 to 10, setting 12 stores 10.
        set => base.value = Math.Clamp(value, min, max);
    }
}
