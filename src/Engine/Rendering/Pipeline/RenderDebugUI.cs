namespace Engine.Rendering;

/// <summary>
/// The render pipeline's run-time debug overlay switch. This pipeline draws no such overlay; the switch is kept so
/// code that turns it off for release scenes has something to turn off. Process-wide; reset with the engine statics.
/// </summary>
public static class RenderDebugUI
{
    public static bool enableRuntimeUI { get; set; } = true;

    public static void Reset() => enableRuntimeUI = true;
}
