/*
 * Covers a group of small scene components, each with its own test: edge material feeding, a free
 * test camera, camera facing, the render debug overlay, overlap probing, path graph scanning and
 * an animation curve holder. The tests add a component to a fresh object, advance the loop where
 * the component works per frame, and read the effect from the component, the log sink or a shared
 * setting. Box supplies the colliders that the probing and path tests detect.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Platform.PathFinding;

namespace Client.Tests.Scripts.SceneHelpers;

public sealed class SmallHelpersTests : ClientTestBase
{
    private const float Dt = 0.1f;

    private static BoxCollider Box(string name, Vector3 at, float size = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(size));
    }

    [Fact]
    public void LimitZoneCheck_FeedsTheCurrentCharactersPosition_ToTheEdgeMaterial()
    {
        var material = new Material(new Shader("edge"));
        var zone = new SceneObject("zone").AddComponent<LimitZoneCheck>(z => z._edgeMaterial = material);
        Loop.Step(Dt);
        // With no character in the scene the frame must pass without failing and leave the vector
        // at zero.
        Assert.Equal(Vector4.Zero, material.GetVector("_ProtagonistPosition"));

        var character = new SceneObject("hero").AddComponent<CharacterScriptComponent>();
        character.Transform.Position = new Vector3(1, 2, 3);
        Loop.Step(Dt);
        // The position goes into x, y and z, and w stays 0. Reading through the component's own
        // property id shows that it refers to the same property as the name used above.
        Assert.Equal(new Vector4(1, 2, 3, 0), material.GetVector(zone._protagonistPosition));
    }

    [Fact]
    public void CameraTestController_SetsThePace_MovesOnTheAxes_AndLooksWithTheRightButton()
    {
        var cam = new SceneObject("cam").AddComponent<CameraTestController>();
        // Set before the first frame, so the controller starts from a yaw of 90; the look
        // assertions below build on that value.
        cam.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        Loop.Step(Dt);
        Assert.Equal((0, 60), (QualitySettings.vSyncCount, QualitySettings.targetFrameRate));
        Assert.Same(cam.Transform, cam.cameraTransform);

        Loop.Input.SetKey(KeyCode.W, true);
        Loop.StepFrames(10, Dt);
        Loop.Input.SetKey(KeyCode.W, false);
        Loop.StepFrames(10, Dt);
        // Facing +x, "forward" in its own space is +x; the axis ramps at 3 per second to 1 and back.
        Assert.True(cam.Transform.Position.X > 1.5f);
        Assert.Equal(0f, cam.Transform.Position.Z, 1e-3f);

        Loop.Input.MousePosition = new Vector2(100, 100);
        // This frame takes in the starting mouse position, so the next one sees a movement of 50
        // by 20 pixels and not a jump from wherever the mouse was.
        Loop.Step(Dt);
        Loop.Input.SetMouseButton(1, true);
        Loop.Input.MousePosition = new Vector2(150, 80);
        Loop.Step(Dt);
        // Mouse X = 50 px × 0.1 = 5, Mouse Y = 20 px up × 0.1 = 2, both turned by 2 degrees per unit.
        var euler = cam.Transform.LocalEulerAngles;
        Assert.Equal(100f, euler.Y, 1e-2f);
        // The pitch is −4 degrees, which reads back as 356 because the angles are reported from 0
        // to 360. The yaw is the initial 90 plus 10.
        Assert.Equal(356f, euler.X, 1e-2f);
        Assert.Equal(cam.Transform.LocalRotation, cam.cameraQua);
    }

    [Fact]
    public void FaceCamera_TakesTheCamerasRotation_AfterTheFramesWork()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        var face = new SceneObject("face").AddComponent<FaceCamera>();
        Loop.Step(Dt);
        Assert.Same(camera.Transform, face.mainCameraTransform);
        // Turned between frames, so the match below proves that the rotation is taken again each
        // frame and not just when the camera is found.
        camera.Transform.Rotation = Rotations.Euler(10f, 20f, 0f);
        Loop.Step(Dt);
        Assert.Equal(camera.Transform.Rotation, face.Transform.Rotation);
    }

    [Fact]
    public void CloseRenderDebugger_SwitchesTheOverlayOff()
    {
        Assert.True(RenderDebugUI.enableRuntimeUI);
        // No frame is stepped here: adding the component is enough to switch the overlay off.
        new SceneObject("closer").AddComponent<CloseRenderDebugger>();
        Assert.False(RenderDebugUI.enableRuntimeUI);
    }

    [Fact]
    public void PlayerSectorEdit_LogsItsOverlapsEachFrame_AndItsFan()
    {
        var probe = new SceneObject("probe").AddComponent<PlayerSectorEdit>();
        Box("near", new Vector3(1, 0.5f, 0));
        Box("ahead", new Vector3(0, 0, 1.5f));
        var far = Box("far", new Vector3(10, 0, 0));
        Loop.Step(Dt);
        // The line starts with the number of overlaps, followed by their names. The box 10 units
        // away is not among them.
        Assert.Equal(new[] { "2>>>  --> near --> ahead" }, Sink.Texts(LogKind.Error));

        Sink.Clear();
        // The probe looks along +z, so a 90 degree fan reaches 45 degrees to each side: it reports
        // the box straight ahead but not the one at a right angle.
        probe.RacastCircle(90f, 5f, 0);
        Assert.Equal(new[] { "===>> ahead" }, Sink.Texts(LogKind.Info));
        Sink.Clear();
        // Widened to 180 degrees, the fan reaches the box at the side too, and the one ahead is
        // logged first.
        probe.RacastCircle(180f, 5f, 2);
        Assert.Equal(new[] { "===>> ahead", "===>> near" }, Sink.Texts(LogKind.Info));
        Sink.Clear();
        probe.RacastCircle(180f, 5f, -1);
        Assert.Empty(Sink.Texts(LogKind.Info));
        Assert.NotNull(far);
    }

    [Fact]
    public void AStarPathController_Scan_RescansTheGraphs_OrWarnsWithoutOne()
    {
        var controller = AStarPathController.GetInstance();
        // No graph exists yet, so the scan ends in a single warning and does not throw.
        controller.Scan();
        Assert.Single(Warnings);

        var graph = PathGraphs.For(Loop).AddGraph(new GridGraph { width = 4, depth = 4 });
        Box("rock", new Vector3(1, 0.5f, 1), 0.5f);
        controller.Scan();
        controller.AddBounds();
        Assert.Equal(16, graph.NodeCount);
        // Nodes lie one unit apart from the origin, so the rock at x 1, z 1 blocks node (1, 1) of
        // the 4 × 4 = 16.
        Assert.False(graph.IsWalkable(1, 1));
    }

    [Fact]
    public void AStarDynamicGridObstacle_UpdatesTheGraphOverOldAndNewBounds_WhenMovedFarEnough()
    {
        var graph = PathGraphs.For(Loop).AddGraph(new GridGraph { width = 10, depth = 3, collisionRadius = 0.2f });
        var rock = Box("rock", new Vector3(2, 0.5f, 1), 0.8f);
        // Scanned with the rock in place but before the obstacle component exists, so node (2, 1)
        // starts out blocked by the scan alone.
        graph.Scan();
        var obstacle = rock.AddComponent<AStarDynamicGridObstacle>();
        Loop.Step(Dt);
        Assert.Same(rock, obstacle.coll);
        Assert.Same(rock.Transform, obstacle.tr);
        var version = graph.Version;

        // Half a unit is too small a move to trigger an update, so the version stays the same over
        // five frames.
        rock.Transform.Position = new Vector3(2.5f, 0.5f, 1);
        Loop.StepFrames(5, Dt);
        Assert.Equal(version, graph.Version);
        Assert.False(graph.IsWalkable(2, 1));

        rock.Transform.Position = new Vector3(6, 0.5f, 1);
        Loop.Step(Dt);
        Loop.Step(Dt);
        Loop.Step(Dt);
        Assert.True(graph.IsWalkable(2, 1));
        Assert.False(graph.IsWalkable(6, 1));
        // One update covers both places: it frees the node at x 2 and blocks the one at x 6,
        // raising the version by exactly 1.
        Assert.Equal(version + 1, graph.Version);

        // Deactivating the rock frees its node immediately, with no frame stepped in between.
        rock.SceneObject.SetActive(false);
        Assert.True(graph.IsWalkable(6, 1));
    }

    [Fact]
    public void AnimationCurveConfig_StartsEmpty()
    {
        Assert.Empty(new SceneObject("curves").AddComponent<AnimationCurveConfig>().gameCurve);
    }
}
