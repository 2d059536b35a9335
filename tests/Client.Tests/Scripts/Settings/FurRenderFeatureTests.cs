/*
 * Checks how fur is drawn as shells: one base pass, then a layer pass repeated with a growing
 * offset, for each camera that sees the mesh. Tests configure the feature, install it with
 * UsePipeline, add cameras and pets, clear the device log and step one frame. Results are read
 * from the logged draw calls, the global _FUR_OFFSET value and the count of command buffers still
 * in use.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class FurRenderFeatureTests : RenderTestBase
{
    private static readonly int FurOffsetId = Shader.PropertyToID("_FUR_OFFSET");

    private MeshRenderer AddPet(string name, Shader shader, float z = 5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0, 0, z);
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Cube();
        // Mesh and material names end up in the logged draw call, so the tests can tell one
        // object's draws from another's.
        r.mesh.name = name;
        r.sharedMaterial = new Material(shader) { name = name + "Mat" };
        return r;
    }

    private static Camera AddCamera(string name, int depth = 0)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.orthographic = false;
        cam.depth = depth;
        return cam;
    }

    [Fact]
    public void Defaults_are_those_of_the_renderer_asset()
    {
        var f = new FurRenderFeature();
        var s = f.settings;

        Assert.Equal(("FurRenderer", true, 20, 2000, 5000, RenderPassEvent.BeforeRenderingTransparents), (s.passTag, s.ShouldRender, s.PassLayerNum, s.QueueMin, s.QueueMax, s.PassEvent));
        Assert.Equal(new[] { "FurRendererBase", "FurRendererLayer" }, s.filterSettings.PassNames);
        Assert.Equal(RenderQueueType.Opaque, s.filterSettings.RenderQueueType);
        // A mask of -1 has all bits set, so no layer is filtered out.
        Assert.Equal(-1, s.filterSettings.LayerMask.value);
        Assert.False(FurRenderFeature.IsActive);
        // Constructing the feature does not register it; Create sets the static Instance and
        // builds the pass.
        f.Create();
        Assert.Same(f, FurRenderFeature.Instance);
        Assert.True(FurRenderFeature.IsActive);
        Assert.Equal(RenderPassEvent.BeforeRenderingTransparents, f.Pass!.renderPassEvent);
    }

    [Theory]
    [InlineData(20, 19, 0.95f)]
    [InlineData(3, 2, 2f / 3f)]
    [InlineData(1, 0, 0f)]
    public void One_base_shell_then_N_minus_1_layer_shells_at_rising_offsets(int layers, int layerDraws, float lastOffset)
    {
        var f = new FurRenderFeature();
        f.settings.PassLayerNum = layers;
        UsePipeline(f);
        AddCamera("Cam");
        AddPet("Pet", FurShader.Create());
        // The lit box is in view as well but its shader has no fur passes, so it must not be drawn
        // by the feature.
        AddPet("Box", StandardShaders.CreateLit(), z: 7);
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(1, Device.Calls.Count(c => c == "DrawMesh Pet PetMat pass 0 FurRendererBase"));
        Assert.Equal(layerDraws, Device.Calls.Count(c => c == "DrawMesh Pet PetMat pass 1 FurRendererLayer"));
        Assert.DoesNotContain(Device.Calls, c => c.StartsWith("DrawMesh Box", StringComparison.Ordinal) && c.Contains("Fur"));
        var firstLayer = Device.Calls.IndexOf("DrawMesh Pet PetMat pass 1 FurRendererLayer");
        // With one shell there is no layer draw and the index is -1, which the first half of the
        // condition lets through.
        Assert.True(firstLayer < 0 || firstLayer > Device.Calls.IndexOf("DrawMesh Pet PetMat pass 0 FurRendererBase"));
        // The offset is a global shader value, so after the frame it still holds what the last
        // shell wrote.
        Assert.Equal(lastOffset, Shader.GetGlobalFloat(FurOffsetId), 5);
        Assert.Equal(0, CommandBufferPool.CountActive);
    }

    [Fact]
    public void With_one_pass_name_nothing_is_drawn_and_no_buffer_is_taken()
    {
        var f = new FurRenderFeature();
        // Both a base and a layer pass name are needed; with one the pass must give up before it
        // rents a command buffer.
        f.settings.filterSettings.PassNames = new[] { "FurRendererBase" };
        UsePipeline(f);
        AddCamera("Cam");
        AddPet("Pet", FurShader.Create());
        Device.ClearCalls();

        Loop.Step();

        Assert.DoesNotContain(Device.Calls, c => c.Contains("FurRenderer"));
        Assert.Equal(0, CommandBufferPool.CountActive);
    }

    [Fact]
    public void Every_camera_that_sees_the_pet_draws_its_shells()
    {
        var f = new FurRenderFeature();
        f.settings.PassLayerNum = 4;
        UsePipeline(f);
        AddCamera("SceneCamera");
        var ui = AddCamera("UICamera", depth: 1);
        ui.cullingMask = 1 << Layers.UI;
        var third = AddCamera("Third", depth: 2);
        AddPet("Pet", FurShader.Create());
        Device.ClearCalls();

        Loop.Step();

        // Four shells mean three layer draws per camera. The pet is not on the UI layer, so the UI
        // camera adds none and two cameras remain.
        Assert.Equal(2 * 3, Device.Calls.Count(c => c == "DrawMesh Pet PetMat pass 1 FurRendererLayer"));
        _ = third;
    }
}
