/*
 * Gives rendering tests a fresh recording device, two stock shaders and helpers that build cameras
 * and boxes. A test calls UsePipeline to get frames rendered, adds objects, steps the loop and
 * then reads the device's recorded calls. Tests that only touch textures, shaders or command
 * buffers can skip UsePipeline, since the constructor already installs the device.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

/// <summary>An engine fixture with a recording graphics device and no pipeline (the fixture's reset cleared the global shader state).</summary>
public abstract class RenderFixture : EngineFixture
{
    protected RenderFixture()
    {
        Device = new RecordingGraphicsDevice { Recording = true };
        GraphicsDevice.Current = Device;
        // Pass order matters to tests: the forward pass is index 0 and the shadow pass index 1,
        // and these numbers appear in recorded draw calls.
        Lit = new Shader("Test/Lit", new ShaderPass("Forward", "UniversalForward", "", ""), new ShaderPass("Shadow", "ShadowCaster", "", ""));
        Transparent = new Shader("Test/Transparent", 3000, 100, new ShaderPass("Forward", "UniversalForward", "", ""));
    }

    protected RecordingGraphicsDevice Device { get; }

    protected Shader Lit { get; }

    protected Shader Transparent { get; }

    protected RenderPipelineAsset UsePipeline(params RendererFeature[] features)
    {
        var asset = new RenderPipelineAsset(features);
        GraphicsSettings.currentRenderPipeline = asset;
        RenderLoop.Attach(Loop);
        return asset;
    }

    /// <summary>
    /// The default mask of -1 has all bits set, so such a camera draws every layer.
    /// </summary>
    protected static Camera AddCamera(string name, Vector3 position, float depth = 0, int cullingMask = -1)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var cam = obj.AddComponent<Camera>();
        cam.orthographic = false;
        cam.depth = depth;
        cam.cullingMask = cullingMask;
        return cam;
    }

    /// <summary>A unit box at <paramref name="position"/>; the camera at the origin looks along +Z.</summary>
    protected MeshRenderer AddBox(string name, Vector3 position, Shader? shader = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Cube();
        r.mesh.name = name;
        // The material name shows up in recorded draws, so a box "Selected" is logged with
        // "SelectedMat".
        r.sharedMaterial = new Material(shader ?? Lit) { name = name + "Mat" };
        return r;
    }

    /// <summary>
    /// Keeps the order of the recorded calls, so results can be compared as a sequence.
    /// </summary>
    protected List<string> CallsStartingWith(params string[] prefixes) =>
        Device.Calls.Where(c => prefixes.Any(p => c.StartsWith(p, StringComparison.Ordinal))).ToList();

    public override void Dispose()
    {
        // Runs before the base cleanup, and does nothing when the test set no pipeline.
        GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
        base.Dispose();
    }
}
