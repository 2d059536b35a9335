namespace Engine.Rendering;

/// <summary>What a pass reads of the camera besides its colour; the renderer makes it available before the pass runs.</summary>
[Flags]
public enum ScriptableRenderPassInput
{
    None = 0,
    Depth = 1,
}
