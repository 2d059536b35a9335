using Engine.Rendering;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>Compiles every registered shader pass on its first frame, so that tiles arriving later draw without a compile stall.</summary>
public sealed class ShaderWarm : Component
{
    protected override void OnFirstFrame() => Shader.WarmupAllShaders();
}
