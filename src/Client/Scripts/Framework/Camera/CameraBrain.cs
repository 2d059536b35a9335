using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The virtual-camera brain on the scene camera: it would blend the live virtual cameras into the scene camera.
/// This build carries the component and its link to the camera only; cut scenes bind shots through
/// <see cref="CameraControl.SetShotCamera"/>.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>The virtual camera currently driving the brain, if any.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; set; }
}
