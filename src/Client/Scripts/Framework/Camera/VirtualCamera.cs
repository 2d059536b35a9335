using Engine.Scene;

namespace Client.Framework;

/// <summary>A virtual camera of a cut scene: a placement the brain can move the scene camera to. Data only in this build.</summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; } = 10;
}
