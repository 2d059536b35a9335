using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>Each frame, gives the main camera the scene camera's field of view when they differ.</summary>
public sealed class CameraFOVSync : Component
{
    public Camera? MainCamera { get; set; }

    public Camera? SceneCamera { get; set; }

    protected override void OnUpdate()
    {
        if (MainCamera == null || SceneCamera == null) return;
        if (MainCamera.fieldOfView != SceneCamera.fieldOfView) MainCamera.fieldOfView = SceneCamera.fieldOfView;
    }
}
