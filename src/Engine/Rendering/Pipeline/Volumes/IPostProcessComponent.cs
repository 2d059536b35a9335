namespace Engine.Rendering.Volumes;

/// <summary>A volume component that drives a post-processing effect.</summary>
public interface IPostProcessComponent
{
    bool IsActive();

    bool IsTileCompatible();
}
