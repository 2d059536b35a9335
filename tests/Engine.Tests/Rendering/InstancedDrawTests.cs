/*
 * Tests Graphics.DrawMeshInstanced, which queues a batch of matrices for the render stage instead
 * of drawing at once. Callbacks attached to frame stages queue the batches, and the device's
 * recorded calls show which camera drew them, in what order and with how many instances. Batches
 * last for one render stage, so a call made after that stage waits for the next frame.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class InstancedDrawTests : RenderFixture
{
    private static Matrix4x4[] Row(int n) => Enumerable.Range(0, n).Select(i => Matrix4x4.CreateTranslation(i, 0, 5)).ToArray();

    [Fact]
    public void Batches_draw_for_every_camera_of_their_layer_in_their_queue_and_clear_after_the_render_stage()
    {
        UsePipeline();
        // Mask 1 selects layer 0 and 1 << 5 selects layer 5, so the two cameras share no layer.
        var world = AddCamera("World", Vector3.Zero, cullingMask: 1);
        AddCamera("Ui", Vector3.Zero, depth: 1, cullingMask: 1 << 5);
        AddBox("Glass", new Vector3(0, 0, 5), Transparent);
        var mesh = PrimitiveMeshes.Cube();
        var trees = new Material(Lit) { name = "Trees" };
        var glow = new Material(Transparent) { name = "Glow" };
        var matrices = Row(3);
        Loop.Attach(FrameStage.Update, () =>
        {
            // Batches are queued in the first frame only; the second step can then show that they
            // were cleared.
            if (Loop.Time.FrameCount > 0) return;
            Graphics.DrawMeshInstanced(mesh, 0, trees, matrices, 3);
            matrices[0] = Matrix4x4.Identity; // copied at the call
            Graphics.DrawMeshInstanced(mesh, 0, glow, matrices, 2);
            Graphics.DrawMeshInstanced(mesh, 0, trees, matrices, 1, layer: 5);
            // Limited to one camera, this batch accounts for the x1 draw that follows the x3 draw
            // in World.
            Graphics.DrawMeshInstanced(mesh, 0, trees, matrices, 1, camera: world);
        });
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(
            new[]
            {
                // World: the opaque batches, then the transparent renderer and batch; Ui: only its layer's batch.
                "DrawMeshInstanced Cube sub 0 Trees pass 0 UniversalForward x3", "DrawMeshInstanced Cube sub 0 Trees pass 0 UniversalForward x1",
                "DrawMesh Glass GlassMat pass 0 UniversalForward", "DrawMeshInstanced Cube sub 0 Glow pass 0 UniversalForward x2",
                "DrawMeshInstanced Cube sub 0 Trees pass 0 UniversalForward x1",
            },
            CallsStartingWith("DrawMesh"));

        Device.ClearCalls();
        Loop.Step();
        Assert.Equal(new[] { "DrawMesh Glass GlassMat pass 0 UniversalForward" }, CallsStartingWith("DrawMesh"));
    }

    [Fact]
    public void A_call_after_the_render_stage_counts_for_the_next_frame_and_a_count_past_the_array_draws_the_array()
    {
        UsePipeline();
        AddCamera("World", Vector3.Zero);
        var mesh = PrimitiveMeshes.Cube();
        var trees = new Material(Lit) { name = "Trees" };
        var matrices = Row(4);
        var frame = -1;
        Loop.Attach(FrameStage.EndOfFrame, () =>
        {
            // Count 10 is cut to the 4 matrices with a warning. The next two calls, with count 0
            // and with sub-mesh 3 of the cube, draw nothing.
            if (++frame == 0) Graphics.DrawMeshInstanced(mesh, 0, trees, matrices, 10);
            if (frame == 0) Graphics.DrawMeshInstanced(mesh, 0, trees, matrices, 0);
            if (frame == 0) Graphics.DrawMeshInstanced(mesh, 3, trees, matrices, 2);
        });
        Device.ClearCalls();

        Loop.Step();
        // EndOfFrame runs after rendering, so the first step queues the batch without drawing it.
        Assert.Empty(CallsStartingWith("DrawMesh"));
        Loop.Step();

        Assert.Equal(new[] { "DrawMeshInstanced Cube sub 0 Trees pass 0 UniversalForward x4" }, CallsStartingWith("DrawMesh"));
        Assert.Single(Log.Texts(LogKind.Warning), t => t.Contains("count 10 is above the 4 matrices"));
    }
}
