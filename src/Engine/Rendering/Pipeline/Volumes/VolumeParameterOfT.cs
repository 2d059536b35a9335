namespace Engine.Rendering.Volumes;

/// <summary>A typed volume value. Blending moves a float toward the overriding value by the volume's weight; other types switch at once.</summary>
public class VolumeParameter<T> : VolumeParameter
{
    private T _value;

    public VolumeParameter(T value, bool overrideState = false)
    {
        _value = value;
        this.overrideState = overrideState;
    }

    public virtual T value
    {
        get => _value;
        set => _value = value;
    }

    /// <summary>Sets the value and switches the override on.</summary>
    public void Override(T v)
    {
        overrideState = true;
        value = v;
    }

    internal override void SetFrom(VolumeParameter other)
    {
        if (other is VolumeParameter<T> o) _value = o._value;
    }

    internal override void Interpolate(VolumeParameter to, float t)
    {
        if (to is not VolumeParameter<T> target) return;
        value = Lerp(_value, target._value, t);
    }

    protected virtual T Lerp(T from, T to, float t) => t > 0f ? to : from;

    public override string ToString() => $"{_value} ({(overrideState ? "override" : "default")})";
}
