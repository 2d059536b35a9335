/*
 * Checks CameraControl, which manages a main camera with its stack of further cameras and a child
 * scene camera. Most tests call BuildRig, then change the stack, visibility checks, shot bindings
 * or culling mask through the control and read the result from the cameras. The last test covers
 * CameraFOVSync, which works on the same two cameras. Warnings and errors are checked through the
 * captured log.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Camera;

public sealed class CameraControlTests : RenderTestBase
{
    /// <summary>
    /// CameraControl is added last because it picks up the cameras and the brain when it is
    /// created. The main camera is a perspective one with its far plane at 100, which the InCamera
    /// cases depend on.
    /// </summary>
    private CameraControl BuildRig()
    {
        var main = new SceneObject("UICamera") { Tag = Tags.MainCamera };
        var mainCam = main.AddComponent<Engine.Rendering.Camera>();
        mainCam.farClipPlane = 100f;
        mainCam.orthographic = false;
        var scene = new SceneObject("SceneCamera");
        scene.Transform.SetParent(main.Transform, false);
        scene.AddComponent<Engine.Rendering.Camera>();
        scene.AddComponent<CameraBrain>();
        return main.AddComponent<CameraControl>();
    }

    private static Engine.Rendering.Camera NewCamera(string name) => new SceneObject(name).AddComponent<Engine.Rendering.Camera>();

    private static string[] StackNames(CameraControl c) => c.MainCamera!.Stack.Select(x => x.Name).ToArray();

    [Fact]
    public void Creation_takes_the_rig_and_adds_a_listener()
    {
        var control = BuildRig();

        Assert.Same(control, CameraControl.instance);
        Assert.Equal("UICamera", control.MainCamera!.Name);
        Assert.Equal("SceneCamera", control.SceneCamera!.Name);
        Assert.NotNull(control.CameraBrain);
        Assert.NotNull(control.audioListener);
        control.SetAudioListener(false);
        Assert.False(control.audioListener!.Enabled);
    }

    [Fact]
    public void The_native_ui_camera_always_ends_last_and_duplicates_are_skipped()
    {
        var control = BuildRig();
        var a = NewCamera("A");
        // Given a target texture so that the assertion below can show that stacking clears it.
        a.targetTexture = new RenderTexture(8, 8, 0, GraphicsFormat.R8G8B8A8_UNorm);

        control.AddCameraStack(a);
        control.AddCameraStack(NewCamera("NativeUICamera"));
        control.AddCameraStack(NewCamera("B"));
        // A second add of the same camera leaves the stack as it is. B was added after
        // NativeUICamera yet ends up before it, as that camera is moved to the end.
        control.AddCameraStack(a);
        Assert.Equal(new[] { "A", "B", "NativeUICamera" }, StackNames(control));
        Assert.Null(a.targetTexture);
        Assert.Equal(CameraRenderType.Overlay, a.renderType);

        var first = NewCamera("First");
        // The form with an index inserts at that place and leaves the render type at Base, while
        // the form without one turns the camera into an overlay.
        control.AddCameraStack(first, 0);
        Assert.Equal(new[] { "First", "A", "B", "NativeUICamera" }, StackNames(control));
        Assert.Equal(CameraRenderType.Base, first.renderType);

        control.RemoveCameraStack(a);
        Assert.Equal(new[] { "First", "B", "NativeUICamera" }, StackNames(control));
    }

    [Fact]
    public void An_inactive_camera_is_not_added_and_named_in_a_warning()
    {
        var control = BuildRig();
        var cam = NewCamera("Hidden");
        cam.SceneObject.SetActive(false);

        control.AddCameraStack(cam);

        Assert.Empty(control.MainCamera!.Stack);
        Assert.Contains("AddCameraStack skipped, camera inactive: Hidden", Warnings);
    }

    [Fact]
    public void Adding_to_another_parent_still_keeps_the_main_stack_in_order()
    {
        var control = BuildRig();
        // Written to the list directly, past AddCameraStack, to get an order with NativeUICamera
        // ahead of Late. Adding Child to a different parent must then put the main stack right as
        // well.
        control.MainCamera!.Stack.Add(NewCamera("NativeUICamera"));
        control.MainCamera.Stack.Add(NewCamera("Late"));
        var parent = NewCamera("Parent");

        control.AddCameraStack(NewCamera("Child"), parent);

        Assert.Equal("Child", parent.Stack.Single().Name);
        Assert.Equal(new[] { "Late", "NativeUICamera" }, StackNames(control));
    }

    /// <summary>
    /// The camera looks along positive z from the origin: 10 is in view, -10 is behind it, 150 is
    /// past the far plane at 100, and 0.1 still counts because closeness is not a reason to reject.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(0, 0, 150, false)]
    [InlineData(0, 0, 0.1f, true)]
    public void InCamera_tests_front_and_far_but_not_near(float x, float y, float z, bool inside)
    {
        var control = BuildRig();

        Assert.Equal(inside, control.InCamera(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_point_on_the_viewport_edge_is_in_the_camera()
    {
        var control = BuildRig();
        var cam = control.MainCamera!;
        // A ray through the middle of the right screen edge, so the point 10 units along it has a
        // viewport x of 1.
        var ray = cam.ScreenPointToRay(new Vector3(cam.pixelWidth, cam.pixelHeight / 2f, 0));
        var edge = ray.GetPoint(10f);
        var vp = cam.WorldToViewportPoint(edge);

        Assert.Equal(1f, vp.X, 3);
        // Pulled in by a ten-thousandth so that float rounding cannot push the point just past the
        // edge.
        Assert.True(control.InCamera(new Vector3(edge.X * 0.9999f, edge.Y, edge.Z)));
    }

    [Fact]
    public void TestPlanesAABB_keeps_the_frustum_of_creation()
    {
        var control = BuildRig();
        var box = new Bounds(new Vector3(0, 0, 10), Vector3.One);
        Assert.True(control.TestPlanesAABB(box));

        // After this half turn the box at z = 10 is behind the camera but still passes, and the
        // one at z = -10 still fails: the planes are not recomputed when the camera moves.
        // InCamera is the separate check for single points.
        control.MainCamera!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        Assert.True(control.TestPlanesAABB(box));
        Assert.False(control.TestPlanesAABB(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
    }

    [Fact]
    public void SetShotCamera_binds_every_clip_of_that_name()
    {
        var control = BuildRig();
        var track = new ShotTrack();
        // Two clips share a name, and both must receive the camera; Outro shows that other names
        // are left alone.
        var a = track.CreateClip("Intro");
        var b = track.CreateClip("Intro");
        var other = track.CreateClip("Outro");
        var vcam = new SceneObject("VCam").AddComponent<VirtualCamera>();

        control.SetShotCamera(new PlayableBinding("Shots", track), "Intro", vcam);

        Assert.Same(vcam, ((ShotAsset)a.asset!).VirtualCamera.defaultValue);
        Assert.Same(vcam, ((ShotAsset)b.asset!).VirtualCamera.defaultValue);
        Assert.Equal("", ((ShotAsset)a.asset!).VirtualCamera.exposedName);
        Assert.Null(((ShotAsset)other.asset!).VirtualCamera.defaultValue);

        // A binding whose source is not a ShotTrack is reported as an error in the log instead of
        // throwing.
        control.SetShotCamera(new PlayableBinding("Audio", new object()), "Intro", vcam);
        Assert.Contains(Sink.Texts(LogKind.Error), e => e.Contains("not a shot track", StringComparison.Ordinal));
    }

    [Fact]
    public void The_culling_mask_changes_and_destruction_is_logged()
    {
        var control = BuildRig();
        // The mask is a bit field, so 1 << 3 (8) shows layer 3 alone. It is applied to the scene
        // camera, not the main one.
        control.SetCameraCullingMask(1 << 3);
        Assert.Equal(1 << 3, control.SceneCamera!.cullingMask);

        SceneObject.DestroyNow(control.SceneObject);

        Assert.Contains(Sink.Texts(LogKind.Info), t => t == "摄像机被销毁");
    }

    [Fact]
    public void The_fov_follows_the_scene_camera_each_frame()
    {
        var control = BuildRig();
        var sync = new SceneObject("Sync").AddComponent<CameraFOVSync>();
        sync.MainCamera = control.MainCamera;
        sync.SceneCamera = control.SceneCamera;
        control.SceneCamera!.fieldOfView = 42f;

        // The value is copied during a frame, from the scene camera to the main camera, so one
        // step is needed before it can be read.
        Loop.Step();

        Assert.Equal(42f, control.MainCamera!.fieldOfView);
    }
}
