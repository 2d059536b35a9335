using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// The scene the app starts in: the root object <see cref="RootName"/> that carries the app's entry (the quality
/// grading starts on its first frame), the render pipeline with the camera rig, a small world and the loading panel.
/// </summary>
public static class BootScene
{
    public const string RootName = "BootObj";

    /// <summary>Adds the boot objects to the active scene of the current engine loop and returns the root.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(RootName);
        root.AddComponent<BootFrameCounter>();
        root.AddComponent<BootQualityStart>();
        GraphicsSettings.currentRenderPipeline = BootRig.CreatePipeline();
        RenderLoop.Attach(EngineLoop.RequireCurrent());
        BootRig.BuildCameras();
        BootRig.BuildWorld();
        BootRig.BuildLoadingPanel();
        return root;
    }
}
