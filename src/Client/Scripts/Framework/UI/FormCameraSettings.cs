using Engine.Rendering;

namespace Client.Framework;

/// <summary>The settings both form managers give their form camera: orthographic, near 0, far 200, size 1, clears nothing, only the UI layer, depth 10.</summary>
public static class FormCameraSettings
{
    public static void Apply(Camera camera, CameraRenderType renderType, int uiLayer)
    {
        camera.renderType = renderType;
        camera.renderShadows = false;
        camera.orthographic = true;
        camera.orthographicSize = 1;
        camera.nearClipPlane = 0;
        camera.farClipPlane = 200;
        camera.clearFlags = CameraClearFlags.Nothing;
        camera.cullingMask = 1 << uiLayer;
        camera.depth = 10;
        camera.useOcclusionCulling = false;
    }
}
