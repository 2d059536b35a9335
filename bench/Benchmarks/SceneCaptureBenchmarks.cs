/*
 * Both setups build the same world, panel and pair of cameras, and differ only in how the two
 * cameras are joined. With capture on, a driver object takes over the scene camera and the
 * composite feature brings its picture back under the UI; with it off, the UI camera is stacked on
 * the scene camera. Layers keep the two views apart: the world is on layer 0 and the panel on
 * layer 5. Both benchmarks then render one frame of the window their setup left in the shared
 * field.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Scene;
using static Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>
/// One rendered frame in a 1280x720 window (run under Xvfb): the scene camera drawing a lit ground and three
/// boxes into the 1280x720 capture texture, composited under the UI camera's loading panel, against the same
/// world and panel drawn straight to the window (the scene camera as base, the UI camera as its overlay).
/// </summary>
[MemoryDiagnoser]
public class SceneCaptureBenchmarks
{
    private BenchWindow _window = null!;

    [GlobalSetup(Target = nameof(DirectToWindow))]
    public void SetupDirect() => Setup(capture: false);

    [GlobalSetup(Target = nameof(CaptureAndComposite))]
    public void SetupCapture() => Setup(capture: true);

    [Benchmark(Baseline = true)]
    public void DirectToWindow() => RenderOneFrame();

    [Benchmark]
    public void CaptureAndComposite() => RenderOneFrame();

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    private void RenderOneFrame() => _window.RenderOneFrame();

    private void Setup(bool capture)
    {
        var composite = new ExternalRTCompositeFeature();
        _window = new BenchWindow(composite);
        composite.settings.compositeMaterial = new Material(ExternalRTCompositeShader.Create());

        var ui = new SceneObject("UICamera") { Tag = Tags.MainCamera, Layer = 5 };
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.orthographic = true;
        // An orthographic size is half the view height, so 360 shows 720 units, one per pixel in
        // the 720-pixel window.
        uiCamera.orthographicSize = 360f;
        uiCamera.nearClipPlane = 0.1f;
        uiCamera.farClipPlane = 100f;
        uiCamera.cullingMask = 1 << 5;
        uiCamera.depth = 1;
        uiCamera.allowHDR = false;
        var sceneObj = new SceneObject("SceneCamera");
        // The parent is left at the origin without rotation, so the local pose set below is also
        // the world pose.
        sceneObj.Transform.SetParent(ui.Transform, false);
        sceneObj.Transform.LocalPosition = new Vector3(0, 7, -13);
        sceneObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var sceneCamera = sceneObj.AddComponent<Camera>();
        sceneCamera.orthographic = false;
        sceneCamera.fieldOfView = 50f;
        sceneCamera.cullingMask = 1;
        // The lower depth makes the scene camera render before the UI camera, whose depth is 1,
        // when they are not stacked.
        sceneCamera.depth = -1;
        sceneCamera.allowHDR = false;

        if (capture)
        {
            var driverObj = new SceneObject("SceneCapture");
            // The object is inactive while its driver is filled in, so by the time it is activated
            // the camera and the reference size are already set.
            driverObj.SetActive(false);
            var driver = driverObj.AddComponent<FixedSceneCaptureDriver>();
            driver.sceneCamera = sceneCamera;
            driver.referenceWidth = 1280;
            driver.referenceHeight = 720;
            driverObj.SetActive(true);
            // Clearing depth alone keeps the colour already in the target, so the UI camera does
            // not wipe the picture beneath its panel.
            uiCamera.clearFlags = CameraClearFlags.Depth;
        }
        else
        {
            uiCamera.renderType = CameraRenderType.Overlay;
            // As an overlay the UI camera draws through the scene camera's stack, straight on top
            // of its result and with no texture in between.
            sceneCamera.Stack.Add(uiCamera);
        }

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>();
        var lit = Shader.Find(StandardShaders.LitName)!;
        var unlit = Shader.Find(StandardShaders.UnlitTransparentName)!;
        Add(PrimitiveMeshes.Plane(24f), lit, new Color(0.33f, 0.55f, 0.3f), Vector3.Zero, Vector3.One, 0);
        Add(PrimitiveMeshes.Cube(), lit, new Color(0.85f, 0.3f, 0.25f), new Vector3(-3.5f, 1f, 1f), new Vector3(2f), 0);
        Add(PrimitiveMeshes.Cube(), lit, new Color(0.25f, 0.45f, 0.85f), new Vector3(0.5f, 1.5f, 3.5f), new Vector3(2f, 3f, 2f), 0);
        Add(PrimitiveMeshes.Cube(), lit, new Color(0.9f, 0.78f, 0.3f), new Vector3(3.5f, 0.75f, -0.5f), new Vector3(1.5f), 0);
        // The panel spans y from -350 to -230, inside the lower edge at -360, and at 2,400 units
        // it is wider than the 1,280-unit view. Its z of 10 lies between the UI camera's clip
        // planes.
        Add(PrimitiveMeshes.Quad(2400f, 120f), unlit, new Color(0.05f, 0.06f, 0.09f, 0.72f), new Vector3(0, -290f, 10f), Vector3.One, 5);

        // Warm-up frames keep first-use work out of the measurement.
        for (var i = 0; i < 30; i++) RenderOneFrame();
    }

    /// <summary>
    /// Each call creates its own material, so setting one object's colour leaves the others alone.
    /// The layer decides which of the two cameras sees the object.
    /// </summary>
    private static void Add(Mesh mesh, Shader shader, Color color, Vector3 position, Vector3 scale, int layer)
    {
        var obj = new SceneObject(mesh.name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        var m = new Material(shader);
        m.SetColor("_BaseColor", color);
        r.sharedMaterial = m;
    }
}
