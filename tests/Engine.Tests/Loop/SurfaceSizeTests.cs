/*
 * Checks that each loop holds its own surface size and that cameras, the UI and Screen all work
 * from it. Camera tests project world points whose pixel position follows from the size and the
 * aspect ratio. The UI test changes the size through the loop and through Screen, stepping the
 * loop before it reads the UI's size.
 */
using System.Numerics;
using Engine.Device;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Loop;

/// <summary>The loop's surface size: one per loop, set by the host, read by cameras, the UI and <see cref="Screen"/>.</summary>
public class SurfaceSizeTests : EngineFixture
{
    /// <summary>
    /// The new camera belongs to the loop that is current at the call. It sees 5 units above and
    /// below its centre, and its width follows from the surface's aspect.
    /// </summary>
    private Camera NewCamera()
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void A_camera_projects_onto_its_loop_surface_without_any_ui()
    {
        var cam = NewCamera();
        // Find only looks and does not create a UI, so the same check at the end proves that
        // projecting did not create one either.
        Assert.Null(UISystem.Find(Loop));
        Assert.Equal(new Vector2(EngineLoop.HeadlessSurfaceWidth, EngineLoop.HeadlessSurfaceHeight), Loop.SurfaceSize);

        Loop.SetSurfaceSize(800, 400);

        // Half height 5 and aspect 2: x = 10 is the right edge, y = 5 the top.
        var p = cam.WorldToScreenPoint(new Vector3(10, 5, 0));
        Assert.Equal(800, p.X, 3);
        Assert.Equal(400, p.Y, 3);
        Assert.Null(UISystem.Find(Loop));
    }

    [Fact]
    public void Screen_reports_and_sets_the_current_loop_surface_and_the_ui_follows_it()
    {
        var ui = UISystem.For(Loop);
        Loop.SetSurfaceSize(640, 360);
        Assert.Equal((640, 360), (Screen.Width, Screen.Height));
        // Screen reads the loop's size at once, but the UI picks it up during a step.
        Loop.Step();
        Assert.Equal(new Vector2(640, 360), ui.ScreenSize);

        // Setting one side keeps the other, so the height stays 360.
        Screen.Width = 1000;
        Loop.Step();
        Assert.Equal(new Vector2(1000, 360), Loop.SurfaceSize);
        Assert.Equal(new Vector2(1000, 360), ui.ScreenSize);

        ui.SetScreenSize(1624, 750);
        Loop.SetSurfaceSize(300, 200);
        Loop.Step();
        Assert.Equal(new Vector2(1624, 750), ui.ScreenSize); // a size fixed on the UI stays
        Screen.Reset();
        Assert.Equal(new Vector2(EngineLoop.HeadlessSurfaceWidth, EngineLoop.HeadlessSurfaceHeight), Loop.SurfaceSize);
    }

    [Fact]
    public void Two_loops_keep_their_own_surface_and_cameras()
    {
        var first = NewCamera();
        Loop.SetSurfaceSize(800, 400);
        using var second = new EngineLoop(new ManualClock());
        // Built after the second loop, so it belongs to that one although the helper takes no
        // loop.
        var other = NewCamera();
        second.SetSurfaceSize(400, 400);

        Assert.Equal(800, first.WorldToScreenPoint(new Vector3(10, 5, 0)).X, 3);
        // This surface is square, so half the width is 5 units and x = 5 is the right edge at 400.
        // The first camera still uses aspect 2, where x = 10 lands on 800.
        Assert.Equal(400, other.WorldToScreenPoint(new Vector3(5, 5, 0)).X, 3);
        Assert.Equal(new[] { first }, Camera.GetAll(Loop));
        Assert.Equal(new[] { other }, Camera.GetAll(second));
        Assert.Equal(400, Screen.Width); // the loop built last is current
    }
}
