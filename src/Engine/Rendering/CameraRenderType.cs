namespace Engine.Rendering;

/// <summary>A base camera renders on its own; an overlay camera draws into the colour target of the base camera whose stack holds it.</summary>
public enum CameraRenderType
{
    Base,
    Overlay,
}
