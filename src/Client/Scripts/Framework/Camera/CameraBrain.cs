using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The virtual-camera brain on the scene camera: it would blend the live virtual cameras into the scene camera.
/// This build carries the component and its link to the camera only; cut scenes bind shots through
/// <see cref="CameraControl.SetShotCamera"/>. <see cref="CameraUpdated"/> is raised in every brain's late update,
/// after the (empty) blend; the entry object removes every listener when the app quits.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Raised on the main thread once a frame per brain, after it updated its camera.</summary>
    public static event Action<CameraBrain>? CameraUpdated;

    /// <summary>Listeners of <see cref="CameraUpdated"/> now (diagnostics and tests).</summary>
    public static int CameraUpdatedListenerCount => CameraUpdated?.GetInvocationList().Length ?? 0;

    public static void RemoveAllCameraUpdatedListeners() => CameraUpdated = null;

    /// <summary>The virtual camera currently driving the brain, if any.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; set; }

    protected override void OnLateUpdate() => CameraUpdated?.Invoke(this);
}
