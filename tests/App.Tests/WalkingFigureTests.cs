/*
 * Builds the figure from the clips, controller and mesh that FigureAssets generates, passing each
 * through its file reader, and stands it on a box collider with no window. The test steps an
 * EngineLoop by hand over a ManualClock, so simulated time moves only when it says so. It samples
 * the figure once while standing and again after three seconds of walking, and then requires a log
 * free of warnings and errors.
 */
using System.Numerics;
using System.Text;
using App.Boot;
using Engine.Animation;
using Engine.Logging;
using Engine.Loop;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace App.Tests;

/// <summary>The preview's figure, built from its generated data through the game's readers, walking on flat ground headless.</summary>
public class WalkingFigureTests : AppTestBase
{
    [Fact]
    public void The_figure_stands_then_walks_its_circle_on_the_ground_with_its_legs_swinging()
    {
        var log = new RecordingLogSink();
        EngineLog.SetSinks(log);
        using var loop = new EngineLoop(new ManualClock());
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // A box 1 high centred at y -0.5 puts its top at y 0, the height the figure's feet are
        // later checked against.
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));

        var idle = AnimationClipFile.Read(Encoding.UTF8.GetBytes(FigureAssets.IdleClip()), "figure_idle");
        var walk = AnimationClipFile.Read(Encoding.UTF8.GetBytes(FigureAssets.WalkClip()), "figure_walk");
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(FigureAssets.Controller("idle", "walk")), "figure",
            a => a == "idle" ? idle : a == "walk" ? walk : null);
        var mesh = MeshFile.Read(MeshFile.Write(FigureAssets.BuildMesh()), "figure");

        var figure = new SceneObject("Figure");
        // Starts 6 from the origin, matching the walk radius set below, and 0.2 above the ground,
        // so it has to drop before it counts as grounded.
        figure.Transform.Position = new Vector3(6, 0.2f, 0);
        var bones = FigureAssets.BonePaths.Select(p =>
        {
            var parent = figure.Transform;
            // Paths that share a prefix reuse the transforms already made, so the bones form one
            // tree; the array keeps the order of BonePaths.
            foreach (var part in p.Split('/')) parent = parent.Find(part) ?? MakeChild(parent, part);
            return parent;
        }).ToArray();
        figure.AddComponent<CharacterController>(c =>
        {
            c.height = 1.8f;
            c.radius = 0.3f;
            c.center = new Vector3(0, 0.9f, 0);
        });
        var skin = figure.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = bones;
        skin.rootBone = bones[0];
        var animator = figure.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        figure.AddComponent<WalkingFigure>(w => w.radius = 6f);

        loop.StepSeconds(0.4);
        Assert.True(animator.GetFloat("Speed") < 0.05f);
        var start = figure.Transform.Position;

        var legAngles = new List<float>();
        var legL = figure.Transform.Find("Hips/LegL")!;
        for (var i = 0; i < 60; i++)
        {
            loop.Step(0.05f);
            // DeltaAngle gives a signed angle around zero, so 340 degrees counts as -20 and the
            // backward swing shows up in Min.
            legAngles.Add(Engine.Geometry.MathEx.DeltaAngle(0, Engine.Geometry.Rotations.ToEuler(legL.LocalRotation).X));
        }
        Assert.True(animator.GetFloat("Speed") > 0.95f);
        var end = figure.Transform.Position;
        Assert.True(Vector3.Distance(start, end) > 2f, $"walked from {start} to {end}");
        Assert.InRange(new Vector2(end.X, end.Z).Length(), 5.5f, 6.5f);
        Assert.InRange(end.Y, -0.01f, 0.1f);
        Assert.True(figure.GetComponent<CharacterController>()!.isGrounded);
        Assert.True(legAngles.Max() > 20f && legAngles.Min() < -20f, $"legs swing {legAngles.Min()}..{legAngles.Max()}");
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }

    private static Transform MakeChild(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, false);
        return child;
    }
}
