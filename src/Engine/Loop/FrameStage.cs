namespace Engine.Loop;

/// <summary>
/// The stages of one frame, in the order <see cref="EngineLoop.Frame"/> runs them. Each stage has its own work (the
/// engine's part, which may be empty) and the subsystems attached to it with <see cref="EngineLoop.Attach"/>.
/// The three fixed-step stages run once per fixed step, as many times as game time allows (possibly not at all);
/// every other stage runs once per frame.
/// </summary>
public enum FrameStage
{
    /// <summary>The clock is read; delta, game and real time advance.</summary>
    Time,

    /// <summary>Main-thread work posted from other threads (web replies and the like) runs.</summary>
    PostedWork,

    /// <summary>The host has filled <see cref="EngineLoop.Input"/>; its own work turns that into this frame's state
    /// (pointer delta). Input actions and other readers of raw input attach after it.</summary>
    Input,

    /// <summary>First-frame hooks of components that became active and enabled since the last frame.</summary>
    FirstFrame,

    /// <summary>Per fixed step: the fixed hooks, in creation order.</summary>
    FixedUpdate,

    /// <summary>Per fixed step, after the fixed hooks: the physics step. The engine's own work is empty.</summary>
    Physics,

    /// <summary>Per fixed step, after physics: routines waiting for a fixed step resume.</summary>
    FixedRoutines,

    /// <summary>Per-frame hooks, in creation order.</summary>
    Update,

    /// <summary>Step routines resume (next-frame, timed and asynchronous waits); delayed calls attach here.</summary>
    Routines,

    /// <summary>Animation of the frame (animators, tweens). The engine's own work is empty.</summary>
    Animation,

    /// <summary>Late per-frame hooks, in creation order.</summary>
    LateUpdate,

    /// <summary>The loop's audio system updates its sources and the backend renders them. The engine's own work is empty.</summary>
    Audio,

    /// <summary>Derived state before drawing: UI layout. The engine's own work is empty.</summary>
    Layout,

    /// <summary>Skinned meshes are deformed first, then the 3D cameras render. The engine's own work is empty.</summary>
    Render,

    /// <summary>The UI is drawn over the 3D image. The engine's own work is empty.</summary>
    UIDraw,

    /// <summary>Routines waiting for the end of the frame resume.</summary>
    EndOfFrame,

    /// <summary>Destroys scheduled during the frame are carried out.</summary>
    Destroys,
}
