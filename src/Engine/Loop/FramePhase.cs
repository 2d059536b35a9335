namespace Engine.Loop;

/// <summary>Points of a frame where engine services (input, UI layout, rendering) plug their own work in.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame, after posted main-thread work: input backends fill the input state here.</summary>
    Input,
    /// <summary>After the late per-frame hooks: layout of UI and other derived state.</summary>
    Layout,
    /// <summary>After layout: drawing.</summary>
    Render,
}
