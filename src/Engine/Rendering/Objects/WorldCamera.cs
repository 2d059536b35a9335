using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// The camera that renders the world, for code that casts into, projects from or moves relative to the world. A
/// camera rig names it with <see cref="Set"/> (the rig's scene camera, which may render into a capture texture of
/// its own size); with no camera named, or once the named one is destroyed or disabled, it is
/// <see cref="Camera.main"/>. Pointer positions go through <see cref="Camera.PointerToPixel"/> before they reach
/// its ray casts. One per loop; main thread.
/// </summary>
public static class WorldCamera
{
    private sealed class Slot
    {
        public Camera? Camera;
    }

    private static readonly ConditionalWeakTable<EngineLoop, Slot> Slots = new();

    /// <summary>The named world camera of the current loop while it is alive and enabled, else <see cref="Camera.main"/>.</summary>
    public static Camera? Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (loop != null && Slots.TryGetValue(loop, out var slot) && Component.IsAlive(slot.Camera) && slot.Camera!.enabled)
                return slot.Camera;
            return Camera.main;
        }
    }

    /// <summary>Names the world camera of the current loop (null goes back to <see cref="Camera.main"/>).</summary>
    public static void Set(Camera? camera)
    {
        var loop = EngineLoop.RequireCurrent();
        Slots.GetOrCreateValue(loop).Camera = camera;
    }
}
