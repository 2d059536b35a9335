using System.Numerics;
using Client.Framework;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// The render set-up of the boot scene. The pipeline's renderer carries the scene-capture composite, the
/// scene-colour grab and the ambient-occlusion switch, then the character shadow, shell fur, height fog, the
/// building-grid overlay and the selection outline, in that order (so on the UI camera the composite at 450 still
/// precedes the fur at 450). The scene camera renders post-processing (the fog needs it); the UI camera does not,
/// so fog never covers the UI. The camera rig: "UICamera" (tagged
/// "MainCamera", a base camera for the UI layer, rendering last) with its child "SceneCamera" (a base camera for
/// the world, rendering first into the capture texture of the "SceneCapture" driver, which the composite then draws
/// under the UI). A small lit world (a ground plane and three boxes under a sun) and a loading panel on the UI
/// layer, where the launcher's progress form goes, make the composite visible.
/// </summary>
public static class BootRig
{
    public static RenderPipelineAsset CreatePipeline()
    {
        StandardShaders.RegisterAll();
        var compositeShader = ExternalRTCompositeShader.Create();
        Shader.Register(compositeShader);
        var composite = new ExternalRTCompositeFeature();
        composite.settings.compositeMaterial = new Material(compositeShader) { name = "ExternalRTComposite", IsHidden = true };
        return new RenderPipelineAsset(composite, new EffectGrabPass(), new ScreenSpaceAmbientOcclusion(), new CustomCharacterShadowsPass(),
            new FurRenderFeature(), CreateHeightFog(), CreateGrid(), new SelectionRendering());
    }

    /// <summary>The shaders of the render features, registered under their names.</summary>
    public static void RegisterFeatureShaders()
    {
        Shader.Register(FurShader.Create());
        Shader.Register(HeightFogShader.Create());
        Shader.Register(GridShader.Create());
        Shader.Register(SelectionBlitShader.Create());
    }

    private static HeightFogRenderFeature CreateHeightFog()
    {
        RegisterFeatureShaders();
        var fog = new HeightFogRenderFeature();
        fog.settings.shader = Shader.Find(HeightFogShader.Name);
        fog.settings.noise_tex = ValueNoiseTexture.Create(128, 8, 3, seed: 11);
        return fog;
    }

    private static GridRenderPassFeature CreateGrid() => new() { grid = Shader.Find(GridShader.Name) };

    /// <summary>Builds the rig under a persistent root and returns the main camera's object.</summary>
    public static SceneObject BuildCameras()
    {
        var ui = new SceneObject("UICamera") { Tag = Tags.MainCamera, Layer = Layers.UI };
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.orthographic = true;
        uiCamera.orthographicSize = 360f;
        uiCamera.nearClipPlane = 0.1f;
        uiCamera.farClipPlane = 100f;
        uiCamera.cullingMask = 1 << Layers.UI;
        uiCamera.depth = 1;
        uiCamera.backgroundColor = Color.Black;
        // The composite clears the colour (magenta) and covers every pixel; the camera itself only clears depth.
        uiCamera.clearFlags = CameraClearFlags.Depth;
        uiCamera.allowHDR = false;
        ui.AddComponent<AudioListener>();

        var sceneObj = new SceneObject("SceneCamera");
        sceneObj.Transform.SetParent(ui.Transform, false);
        sceneObj.Transform.LocalPosition = new Vector3(0, 7, -13);
        sceneObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var sceneCamera = sceneObj.AddComponent<Camera>();
        sceneCamera.orthographic = false;
        sceneCamera.fieldOfView = 50f;
        WorldLayers.Register();
        sceneCamera.cullingMask = WorldLayers.SceneCameraMask;
        sceneCamera.depth = -1;
        sceneCamera.backgroundColor = new Color(0.45f, 0.62f, 0.82f, 1f);
        sceneCamera.renderPostProcessing = true;
        sceneObj.AddComponent<CameraBrain>();

        ui.AddComponent<CameraControl>();
        var sync = ui.AddComponent<CameraFOVSync>();
        sync.MainCamera = uiCamera;
        sync.SceneCamera = sceneCamera;

        var capture = new SceneObject("SceneCapture");
        capture.Transform.SetParent(ui.Transform, false);
        capture.SetActive(false);
        capture.AddComponent<FixedSceneCaptureDriver>().sceneCamera = sceneCamera;
        capture.SetActive(true);
        return ui;
    }

    public static void BuildWorld()
    {
        var sun = new SceneObject("Directional Light");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.1f;
        RenderSettings.sun = light;
        RenderSettings.ambientLight = new Color(0.32f, 0.34f, 0.4f, 1f);

        var lit = Shader.Find(StandardShaders.LitName)!;
        var ground = AddMesh("Ground", PrimitiveMeshes.Plane(24f), lit, new Color(0.33f, 0.55f, 0.3f), Vector3.Zero, Vector3.One);
        ground.shadowCastingMode = ShadowCastingMode.Off;
        AddMesh("BoxRed", PrimitiveMeshes.Cube(), lit, new Color(0.85f, 0.3f, 0.25f), new Vector3(-3.5f, 1f, 1f), new Vector3(2f, 2f, 2f));
        AddMesh("BoxBlue", PrimitiveMeshes.Cube(), lit, new Color(0.25f, 0.45f, 0.85f), new Vector3(0.5f, 1.5f, 3.5f), new Vector3(2f, 3f, 2f));
        AddMesh("BoxYellow", PrimitiveMeshes.Cube(), lit, new Color(0.9f, 0.78f, 0.3f), new Vector3(3.5f, 0.75f, -0.5f), new Vector3(1.5f, 1.5f, 1.5f));
    }

    private static MeshRenderer AddMesh(string name, Mesh mesh, Shader shader, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        var m = new Material(shader) { name = name };
        m.SetColor("_BaseColor", color);
        r.sharedMaterial = m;
        return r;
    }
}
