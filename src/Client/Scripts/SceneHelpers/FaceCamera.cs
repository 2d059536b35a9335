using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Keeps its object turned the way the world camera looks: the camera is taken on the first frame, and after all
/// per-frame work (the late hook) the object takes its world rotation. Main thread.
/// </summary>
public class FaceCamera : Component
{
    public Transform? mainCameraTransform;

    protected override void OnFirstFrame() => mainCameraTransform = WorldCamera.Current?.Transform;

    protected override void OnLateUpdate()
    {
        if (mainCameraTransform == null || !SceneObject.IsAlive(mainCameraTransform.SceneObject)) return;
        Transform.Rotation = mainCameraTransform.Rotation;
    }
}
