namespace Engine.Rendering.Volumes;

/// <summary>A value of a volume component with its override switch; only overridden values blend into the stack.</summary>
public abstract class VolumeParameter
{
    public bool overrideState { get; set; }

    internal abstract void SetFrom(VolumeParameter other);

    internal abstract void Interpolate(VolumeParameter to, float t);
}
