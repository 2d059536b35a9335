/*
 * Replaces the base's outright switch with a linear blend: 0 toward 10 at weight 0.25 gives 2.5.
 */
namespace Engine.Rendering.Volumes;

public class FloatParameter : VolumeParameter<float>
{
    public FloatParameter(float value, bool overrideState = false) : base(value, overrideState)
    {
    }

    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;
}
