using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>Inline storage of up to <see cref="DrawingSettings.MaxShaderPasses"/> pass tags, so drawing settings allocate nothing.</summary>
[InlineArray(DrawingSettings.MaxShaderPasses)]
public struct ShaderTagBuffer
{
    private ShaderTagId _element;
}
