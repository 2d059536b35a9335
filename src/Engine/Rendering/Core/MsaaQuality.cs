namespace Engine.Rendering;

/// <summary>Multisample setting of the pipeline as a sample count.</summary>
public enum MsaaQuality
{
    Disabled = 1,
    _2x = 2,
    _4x = 4,
    _8x = 8,
}
