using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>Switches the render pipeline's run-time debug overlay off when it is created.</summary>
public class CloseRenderDebugger : Component
{
    protected override void OnCreate() => RenderDebugUI.enableRuntimeUI = false;
}
