/*
 * Tests renderer lists, which pick visible renderers by layer, queue and shader tag and draw them
 * through one command. The first test needs culling results inside a pass, so CullSpy stores them
 * while passes are being queued and the recording feature's hook reads them later, during
 * execution. Marker strings added to the device's call log fence off the draws that came from the
 * list.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RendererListTests : RenderFixture
{
    [Fact]
    public void A_list_draws_the_visible_renderers_it_selects_in_tag_order_as_one_command()
    {
        // Declares the passes in the opposite order to the tags, so drawing pass 1 before pass 0
        // proves that tag order decides.
        var tagged = new Shader("Test/Two", new ShaderPass("B", "SecondTag", "", ""), new ShaderPass("A", "FirstTag", "", ""));
        var tags = new[] { new ShaderTagId("FirstTag"), new ShaderTagId("SecondTag") };
        var cmd = new CommandBuffer();
        var journal = new List<string>();
        var f = new RecordingFeature("F", journal, RenderPassEvent.AfterRenderingOpaques)
        {
            OnExecute = (_, ctx) =>
            {
                var cam = Engine.Rendering.Camera.allCameras[0];
                // Mask 1 << 3 selects layer 3 alone, and the queue range leaves out the
                // "Background" box, whose queue is set to 3000.
                var desc = new RendererListDesc(tags, Cull!, cam) { layerMask = 1 << 3, renderQueueRange = new RenderQueueRange(1000, 2500) };
                cmd.Clear();
                cmd.DrawRendererList(ctx.CreateRendererList(desc));
                Commands = cmd.sizeInBytes;
                Device.Calls.Add("list");
                ctx.ExecuteCommandBuffer(cmd);
                Device.Calls.Add("end");
            },
        };
        // Must be set before the frame runs, because the hook reaches the culling results through
        // this property.
        Spy = new CullSpy();
        UsePipeline(f, Spy);
        AddCamera("Cam", Vector3.Zero);
        AddBox("Selected", new Vector3(0, 0, 5), tagged, layer: 3);
        AddBox("OtherLayer", new Vector3(0, 0, 6), tagged, layer: 0);
        var queue = AddBox("Background", new Vector3(0, 0, 7), tagged, layer: 3);
        queue.sharedMaterial!.renderQueue = 3000;
        // Uses the stock lit shader, whose tags match neither requested tag, so it passes the
        // layer test and is still not drawn.
        AddBox("Untagged", new Vector3(0, 0, 8), layer: 3);
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(1, Commands);
        // Takes only the calls between the two markers, leaving out what the renderer's own passes
        // drew.
        var from = Device.Calls.IndexOf("list") + 1;
        var drawn = Device.Calls.Skip(from).Take(Device.Calls.IndexOf("end") - from);
        Assert.Equal(new[] { "DrawMesh Selected SelectedMat pass 1 FirstTag", "DrawMesh Selected SelectedMat pass 0 SecondTag" }, drawn);
    }

    private int Commands { get; set; }

    private CullSpy? Spy { get; set; }

    private CullingResults? Cull => Spy?.Cull;

    /// <summary>Keeps the culling results the renderer hands its features.</summary>
    private sealed class CullSpy : RendererFeature
    {
        public CullingResults? Cull { get; private set; }

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => Cull = renderingData.cullResults;
    }

    [Fact]
    public void An_empty_description_gives_an_invalid_list_that_draws_nothing()
    {
        // With no tags there is nothing to select, so the list is invalid even though culling
        // results are given; executing it must leave the call log empty.
        var list = new ScriptableRenderContext().CreateRendererList(new RendererListDesc(Array.Empty<ShaderTagId>(), new CullingResults(), null!));
        var cmd = new CommandBuffer();
        cmd.DrawRendererList(list);
        Device.ClearCalls();

        new ScriptableRenderContext().ExecuteCommandBuffer(cmd);

        Assert.False(list.isValid);
        Assert.Empty(Device.Calls);
    }
}
