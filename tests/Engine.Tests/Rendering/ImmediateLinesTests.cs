/*
 * Tests immediate-mode line drawing from handlers of RenderLoop.EndCameraRendering, the notice
 * raised when a camera has finished. A test sets up a pipeline and cameras through the fixture,
 * draws with GL calls in a handler or outside one, steps the loop and then reads the device's
 * recorded calls and the log. GL.Begin to GL.End gathers vertices into one line mesh, which is
 * drawn with the material last chosen by SetPass or with a default one. Handlers must be
 * subscribed before the step whose draws are checked.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class ImmediateLinesTests : RenderFixture
{
    private static readonly Color Red = new(1, 0, 0, 1);

    [Fact]
    public void The_notice_follows_each_overlay_then_its_base_camera_before_the_copy_to_the_window()
    {
        UsePipeline();
        var baseCam = AddCamera("Base", Vector3.Zero);
        var overlay = AddCamera("Over", Vector3.Zero);
        overlay.renderType = CameraRenderType.Overlay;
        baseCam.Stack.Add(overlay);
        AddCamera("Late", Vector3.Zero, depth: 1);
        AddBox("Box", new Vector3(0, 0, 5));
        // The notice is written into the device's own call list, so its place among the draws and
        // copies can be compared directly.
        RenderLoop.EndCameraRendering += (_, cam) => Device.Calls.Add("notice " + cam.SceneObject.Name);
        Device.ClearCalls();

        Loop.Step();

        var seen = CallsStartingWith("notice", "DrawMesh", "Copy");
        // The box is drawn once for Base and once for Over, and the stack is copied to the window
        // once, after both notices. Late has a higher depth, so it renders afterwards with a copy
        // of its own.
        Assert.Equal(
            new[]
            {
                "DrawMesh Box BoxMat pass 0 UniversalForward", "DrawMesh Box BoxMat pass 0 UniversalForward", "notice Over", "notice Base",
                "Copy _CameraColorAttachment -> <screen>", "DrawMesh Box BoxMat pass 0 UniversalForward", "notice Late",
                "Copy _CameraColorAttachment -> <screen>",
            },
            seen);
    }

    [Fact]
    public void A_list_inside_the_notice_is_one_draw_with_the_camera_matrices_saved_and_restored()
    {
        UsePipeline();
        var cam = AddCamera("CameraTest", new Vector3(0, 0, -10));
        AddCamera("Other", Vector3.Zero, depth: 1);
        var mat = new Material(StandardShaders.CreateColored()) { name = "LineMat" };
        var shift = Matrix4x4.CreateTranslation(5, 0, 0);
        RenderLoop.EndCameraRendering += (_, c) =>
        {
            // The notice comes for both cameras; without this filter the list would be drawn
            // twice.
            if (c != cam) return;
            Assert.True(mat.SetPass(0));
            GL.PushMatrix();
            GL.MultMatrix(shift);
            GL.Begin(GL.LINES);
            // A colour holds for the vertices that follow until it is changed, which gives Red,
            // Red, White, White below.
            GL.Color(Red);
            GL.Vertex3(0, 0, 0);
            GL.Vertex3(1, 0, 0);
            GL.Color(Color.White);
            GL.Vertex(new Vector3(0, 1, 0));
            GL.Vertex3(0, 2, 0);
            GL.Vertex3(9, 9, 9); // odd vertex: dropped
            GL.End();
            GL.PopMatrix();
            GL.Begin(GL.LINES);
            GL.End(); // empty: no draw
        };
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(new[] { "DrawMesh GL Lines LineMat pass 0 UniversalForward" }, CallsStartingWith("DrawMesh"));
        var mesh = Device.LastMesh!;
        Assert.Equal(MeshTopology.Lines, mesh.Topology);
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(0, 2, 0) }, mesh.vertices);
        Assert.Equal(new[] { Red, Red, Color.White, Color.White }, mesh.colors);
        // The vertices stay as they were given; the shift reaches the device as the object matrix
        // instead of being baked into the mesh.
        Assert.Equal(shift, Device.LastLocalToWorld);
        Assert.Equal(cam.worldToCameraMatrix * cam.projectionMatrix, Device.LastViewProjection);
        // An exception in a handler goes to the log and does not stop the step, so the log has to
        // be checked as well as the draws.
        Assert.DoesNotContain(Log.Entries, e => e.Kind != LogKind.Info);

        var version = mesh.Version;
        Loop.Step();
        Assert.Equal(version, mesh.Version); // same lines: nothing to upload again
    }

    [Fact]
    public void Outside_the_notice_nothing_draws_and_one_warning_is_logged()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        var mat = new Material(StandardShaders.CreateColored()) { name = "LineMat" };
        Device.ClearCalls();

        // Three frames repeat the same misuse, so the single warning asserted below shows that it
        // is not logged once per frame.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.False(mat.SetPass(0));
            GL.Begin(GL.LINES);
            GL.Vertex3(0, 0, 0);
            GL.Vertex3(1, 0, 0);
            GL.End();
            Loop.Step();
        }

        Assert.Empty(CallsStartingWith("DrawMesh"));
        Assert.Single(Log.Texts(LogKind.Warning), t => t.Contains("outside RenderLoop.EndCameraRendering"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_later_handlers_still_draw()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        // Subscribed first so that it runs first. A plain invocation of the event would end at
        // this exception and the second handler would never draw.
        RenderLoop.EndCameraRendering += (_, _) => throw new InvalidOperationException("broken handler");
        RenderLoop.EndCameraRendering += (_, _) =>
        {
            GL.Begin(GL.LINES);
            GL.Vertex3(0, 0, 1);
            GL.Vertex3(1, 0, 1);
            GL.End();
        };
        Device.ClearCalls();

        Loop.Step();

        // The handler calls no SetPass, so the lines are drawn with the GL Default material.
        Assert.Equal(new[] { "DrawMesh GL Lines GL Default pass 0 UniversalForward" }, CallsStartingWith("DrawMesh"));
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("broken handler"));
    }

    [Fact]
    public void Steady_state_line_frames_allocate_nothing()
    {
        // Recording is off so that the device's call strings do not count as allocations.
        Device.Recording = false;
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        var mat = new Material(StandardShaders.CreateColored());
        var frame = 0;
        RenderLoop.EndCameraRendering += (_, _) =>
        {
            mat.SetPass(0);
            GL.PushMatrix();
            GL.Begin(GL.LINES);
            for (var i = 0; i < 200; i++)
            {
                GL.Color(new Color(i / 200f, 0, 0, 1));
                GL.Vertex3(i, 0, 1);
                GL.Vertex3(i, frame, 1); // the lines change every frame
            }
            GL.End();
            GL.PopMatrix();
        };
        // Warm-up frames let buffers grow and first-call work finish before the measurement
        // starts.
        Loop.StepFrames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The handler captures this loop variable, so the line ends move from frame to frame and
        // the path for unchanged lines cannot hide an allocation. The counter covers the current
        // thread only.
        for (frame = 0; frame < 20; frame++) Loop.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
