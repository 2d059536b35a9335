namespace Engine.Rendering;

/// <summary>The colour space the project renders in; a linear project stores colour targets as sRGB.</summary>
public enum ColorSpace
{
    Gamma,
    Linear,
}
