/*
 * Checks the mappings between window pointer, capture pixel and world point, and the choice of the
 * current world camera. Pointer positions count y down from the top of the window, while screen
 * pixels count y up from the bottom of the camera's target. The round trip goes pointer to pixel
 * to world and back, then casts a ray through the same point.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class WorldCameraTests : RenderFixture
{
    /// <summary>A scene camera rendering into a 1624 x 750 capture that is stretched over a 1280 x 720 window.</summary>
    private Camera CaptureCamera()
    {
        // Window and capture differ in shape, so x scales by 1624 / 1280 and y by 750 / 720; a
        // shared factor would fail.
        Loop.SetSurfaceSize(1280, 720);
        var cam = AddCamera("SceneCamera", new Vector3(2, 7, -13));
        cam.Transform.Rotation = Rotations.Euler(25, 10, 0);
        cam.fieldOfView = 50f;
        cam.targetTexture = new RenderTexture(1624, 750, 24, GraphicsFormat.R8G8B8A8_UNorm);
        return cam;
    }

    public static TheoryData<float, float> WindowPoints() => new()
    {
        { 0, 0 }, { 1280, 0 }, { 0, 720 }, { 1280, 720 }, { 640, 360 }, { 100.5f, 613.25f },
    };

    [Theory]
    [MemberData(nameof(WindowPoints))]
    public void A_world_point_projected_to_the_window_casts_back_through_itself(float wx, float wy)
    {
        var cam = CaptureCamera();
        // a world point under the window point, 20 units in front of the camera
        var pixel = cam.PointerToPixel(new Vector2(wx, wy));
        // Z is the depth in front of the camera; the pointer mapping returns 0 there, so it is set
        // before unprojecting.
        var world = cam.ScreenToWorldPoint(pixel with { Z = 20f });

        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(20f, screen.Z, 3);
        var pointer = cam.PixelToPointer(screen);
        Assert.Equal(wx, pointer.X, 2);
        Assert.Equal(wy, pointer.Y, 2);

        var ray = cam.ScreenPointToRay(cam.PointerToPixel(pointer));
        var toPoint = world - ray.Origin;
        // Projecting the offset onto the ray finds the ray's nearest point, whose distance to the
        // world point must be almost zero.
        var along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * along, world) < 1e-3f);
    }

    [Fact]
    public void Pointer_mapping_flips_y_and_scales_to_the_capture()
    {
        var cam = CaptureCamera();
        // The window's top left corner is the capture's top left, which is y = 750 when counted
        // from the bottom.
        Assert.Equal(new Vector3(0, 750, 0), cam.PointerToPixel(Vector2.Zero));
        Assert.Equal(new Vector3(1624, 0, 0), cam.PointerToPixel(new Vector2(1280, 720)));
        Assert.Equal(new Vector3(812, 375, 7), cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 7)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 7), cam.ScreenToViewportPoint(new Vector3(812, 375, 7)));
    }

    [Fact]
    public void The_named_world_camera_wins_while_alive_and_enabled_else_the_main_camera()
    {
        Assert.Null(WorldCamera.Current);
        var main = AddCamera("Main", Vector3.Zero);
        main.SceneObject.Tag = Tags.MainCamera;
        Assert.Same(main, WorldCamera.Current);

        var scene = AddCamera("Scene", Vector3.Zero);
        WorldCamera.Set(scene);
        Assert.Same(scene, WorldCamera.Current);
        scene.enabled = false;
        Assert.Same(main, WorldCamera.Current);
        // Enabled again first, so the fallback that follows is caused by destruction alone.
        scene.enabled = true;
        SceneObject.DestroyNow(scene.SceneObject);
        Assert.Same(main, WorldCamera.Current);
    }
}
