namespace Engine.Rendering.Volumes;

/// <summary>The pipeline's bloom: bright parts of the image bleed into their surroundings. Active while its intensity is above 0.</summary>
public sealed class Bloom : VolumeComponent, IPostProcessComponent
{
    public ClampedFloatParameter threshold = new(0.9f, 0f, 10f);
    public ClampedFloatParameter intensity = new(0f, 0f, 10f);
    public ClampedFloatParameter scatter = new(0.7f, 0f, 1f);
    public ColorParameter tint = new(Color.White);

    public override bool IsActive() => active && intensity.value > 0f;

    bool IPostProcessComponent.IsActive() => IsActive();

    public bool IsTileCompatible() => false;
}
