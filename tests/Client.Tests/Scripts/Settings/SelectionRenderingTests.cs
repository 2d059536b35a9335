/*
 * Checks the outline around selected buildings: objects on the Selection layer are drawn into
 * separate colour and depth targets, and a full-screen blit then lays the outline over the
 * camera's picture. Scene installs the feature with a camera that renders into a texture of known
 * size, and AddBuilding places named cubes on a chosen layer. To save work, the pass looks for
 * selected objects at intervals while there are none, so several tests count frames. The device
 * log shows order and targets, and the blit material shows the values passed to the shader.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class SelectionRenderingTests : RenderTestBase
{
    private const string Outline = "DrawFullScreen SelectionRendering/SelectionBlit pass 0";

    private (SelectionRendering Feature, Camera Camera) Scene()
    {
        // The shader is registered before the pipeline is installed because the feature looks it
        // up by name.
        Shader.Register(SelectionBlitShader.Create());
        var feature = new SelectionRendering();
        UsePipeline(feature);
        var cam = new SceneObject("SceneCamera").AddComponent<Camera>();
        cam.orthographic = false;
        // A width of 812 is half the default reference width of 1624, which makes the scaled
        // sample distance easy to check.
        cam.targetTexture = new RenderTexture(812, 400, 24, GraphicsFormat.R8G8B8A8_UNorm) { Name = "Capture" };
        return (feature, cam);
    }

    private static MeshRenderer AddBuilding(string name, int layer, Shader? shader = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(0, 0, 6);
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Cube();
        r.mesh.name = name;
        r.sharedMaterial = new Material(shader ?? StandardShaders.CreateLit()) { name = name + "Mat" };
        return r;
    }

    [Fact]
    public void The_feature_finds_its_shader_and_has_real_defaults()
    {
        var (feature, _) = Scene();
        // Asking for the renderer builds the pass, so the defaults can be read without stepping a
        // frame.
        GraphicsSettings.currentRenderPipeline!.GetRenderer();

        Assert.Equal(SelectionRendering.BlitShaderName, feature.SelectionBlitShader!.Name);
        Assert.Equal(RenderPassEvent.BeforeRenderingPostProcessing, feature.Pass!.renderPassEvent);
        Assert.Equal((2f, 1624f), (feature.SampleDistance, feature.SampleDistanceReferenceWidth));
        Assert.Equal(1 << WorldLayers.Selection, feature.mask.value);
        Assert.Equal(3, SelectionRendering.SelectionPass.CheckInterval);
    }

    [Fact]
    public void A_selected_building_is_drawn_into_the_selection_target_and_outlined_over_the_camera()
    {
        var (feature, _) = Scene();
        AddBuilding("Selected", WorldLayers.Selection);
        AddBuilding("Plain", Layers.Default);
        // This building is on the right layer, but its fur shader lacks the UniversalForward pass,
        // so it must not appear in the selection target.
        AddBuilding("Untagged", WorldLayers.Selection, FurShader.Create());
        Device.ClearCalls();

        Loop.Step();

        var calls = Device.Calls;
        var into = calls.IndexOf("SetRenderTarget _selectionColor depth _selectionDepth");
        Assert.True(into >= 0, string.Join("\n", calls));
        // One other call sits between binding the targets and the clear, hence the offset of 2.
        // The clear to zero leaves unselected pixels empty.
        Assert.Equal("Clear All (0,0,0,0)", calls[into + 2]);
        // Cuts out the calls from binding the selection targets up to the return to the camera's
        // texture, so the ordinary scene draws of the same buildings are not counted.
        var drawn = calls.Skip(into).TakeWhile(c => c != "SetRenderTarget Capture").Where(c => c.StartsWith("DrawMesh", StringComparison.Ordinal));
        Assert.Equal(new[] { "DrawMesh Selected SelectedMat pass 0 UniversalForward" }, drawn);
        var blit = calls.IndexOf(Outline);
        Assert.True(blit > into && calls[blit - 2] == "SetRenderTarget Capture");
        var m = feature.Pass!.selectionBlitMaterial!;
        // The distance scales with the target width: 2 * 812 / 1624 = 1.
        Assert.Equal(2f * 812 / 1624, m.GetFloat("_SampleDistance"), 5);
        Assert.Equal(new Vector4(812, 400, 0, 0), m.GetVector("_BlitTextureSize"));
        Assert.Equal(feature.OutlineColor.ToVector4(), m.GetVector("_OutlineColor"));
        Assert.Equal(feature.SelectionColor.ToVector4(), m.GetVector("_SelectionColor"));
        Assert.Equal(0, CommandBufferPool.CountActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_reference_width_of_zero_or_below_uses_the_distance_unscaled(float reference)
    {
        var (feature, _) = Scene();
        // Dividing by zero or by a negative width would give an infinite or negative distance, so
        // the configured 2 is expected unchanged.
        feature.SampleDistanceReferenceWidth = reference;
        AddBuilding("Selected", WorldLayers.Selection);

        Loop.Step();

        Assert.Equal(2f, feature.Pass!.selectionBlitMaterial!.GetFloat("_SampleDistance"));
    }

    [Fact]
    public void With_nothing_selected_the_scan_runs_every_third_frame_and_nothing_is_drawn()
    {
        var (feature, _) = Scene();
        var disabled = AddBuilding("Hidden", WorldLayers.Selection);
        // A disabled renderer on the Selection layer must not count as a selection, so the pass
        // keeps to its scan interval.
        disabled.enabled = false;
        AddBuilding("Plain", Layers.Default);
        var scans = new List<long>();
        Device.ClearCalls();

        for (var i = 0; i < 10; i++)
        {
            // Pass is still null before the first frame; -1 stands in so that the scan in frame 0
            // is seen as a change.
            var before = feature.Pass?.LastCheckFrame ?? -1;
            Loop.Step();
            if (feature.Pass!.LastCheckFrame != before) scans.Add(feature.Pass.LastCheckFrame);
        }

        Assert.Equal(new long[] { 0, 3, 6, 9 }, scans);
        Assert.DoesNotContain(Device.Calls, c => c.Contains("SelectionBlit") || c.StartsWith("SetRenderTarget _selection", StringComparison.Ordinal));
    }

    [Fact]
    public void A_selection_shows_and_goes_within_three_frames()
    {
        var (feature, _) = Scene();
        var building = AddBuilding("Building", Layers.Default);
        Loop.Step();
        building.SceneObject.Layer = WorldLayers.Selection;
        var shown = 0;
        // The layer change may fall anywhere in the scan interval, so up to three frames are
        // allowed and the loop ends at the first outline.
        for (var i = 0; i < 3 && shown == 0; i++)
        {
            Device.ClearCalls();
            Loop.Step();
            if (Device.Calls.Contains(Outline)) shown = i + 1;
        }
        Assert.InRange(shown, 1, 3);

        building.SceneObject.Layer = Layers.Default;
        // Three frames are enough for one scan to notice that nothing is selected any more; the
        // fourth, with a cleared log, must then be free of the outline.
        Loop.Step();
        Loop.Step();
        Loop.Step();
        Device.ClearCalls();
        Loop.Step();
        Assert.DoesNotContain(Outline, Device.Calls);
        _ = feature;
    }

    [Fact]
    public void A_size_change_releases_both_targets_and_makes_them_anew_in_the_same_set_up()
    {
        var (feature, cam) = Scene();
        AddBuilding("Selected", WorldLayers.Selection);
        Loop.Step();
        var first = feature.Pass!.SelectionTarget!.rt;
        // A new camera texture of another size makes the existing selection targets unfit.
        cam.targetTexture = new RenderTexture(400, 300, 24, GraphicsFormat.R8G8B8A8_UNorm) { Name = "Smaller" };
        Device.ClearCalls();

        Loop.Step();

        var calls = Device.Calls;
        var releaseColor = calls.IndexOf("Release _selectionColor");
        var releaseDepth = calls.IndexOf("Release _selectionDepth");
        var createDepth = calls.IndexOf("Create _selectionDepth 400x300 D24_UNorm depth 24");
        var createColor = calls.IndexOf("Create _selectionColor 400x300 R8G8B8A8_UNorm depth 24");
        // Both creations follow the depth release, depth before colour, all within one frame, so
        // the old depth target is gone before its replacement is made.
        Assert.True(releaseColor >= 0 && releaseDepth >= 0 && createDepth > releaseDepth && createColor > createDepth, string.Join("\n", calls));
        Assert.True(first.IsDestroyed);

        // Destroying the feature must also free its two targets, which are checked by name among
        // the device's live textures.
        RendererFeature.Destroy(feature);
        Assert.Null(feature.Pass);
        Assert.DoesNotContain(Device.LiveTextures, t => t.Name.StartsWith("_selection", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_view_and_preview_cameras_get_no_pass()
    {
        var (_, cam) = Scene();
        AddBuilding("Selected", WorldLayers.Selection);
        // The building stays selected and in view, so the camera type is the one thing that can
        // keep the pass away.
        cam.cameraType = CameraType.Preview;
        Device.ClearCalls();

        Loop.Step();

        Assert.DoesNotContain(Device.Calls, c => c.Contains("_selection") || c.Contains("SelectionBlit"));
    }
}
