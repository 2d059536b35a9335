/*
 * Renders the figure on a small lit scene in a Raylib window and compares two screenshots taken 30
 * frames apart. A manual clock advances 1/60 s per frame, so the gap is half a simulated second
 * however fast the machine draws. An end-of-frame hook saves the first picture and the host writes
 * the second when the run ends. Screen points projected from the scene then tell IsFigure and
 * Differs which pixels to look at, with a motionless rock as the control.
 */
using System.Numerics;
using System.Text;
using App.Boot;
using App.Tests.Support;
using Engine.Animation;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Physics;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace App.Tests;

/// <summary>The preview's walking figure in a real window (under Xvfb), two screenshots half a second apart.</summary>
public class WalkingFigureWindowTests : AppTestBase
{
    private static readonly HostOptions Window = new() { WindowTitle = "Lark Dale figure", WindowWidth = 480, WindowHeight = 320, TargetFrameRate = 0 };

    [WindowFact]
    public void The_walking_figure_moves_between_frames_half_a_second_apart_and_a_far_box_does_not()
    {
        using var temp = new TempDirectory();
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        var first = temp.File("first.png");
        var second = temp.File("second.png");
        using var host = RaylibHost.TryCreate(Window, out var failure);
        Assert.True(host != null, failure);
        var clock = new ManualClock();
        using var loop = new EngineLoop(clock);
        // Order -1 puts the advance ahead of the loop's own work in the Time stage, so each frame
        // sees its full 1/60 s step.
        loop.Attach(FrameStage.Time, () => clock.Advance(1f / 60f), -1);
        StandardShaders.RegisterAll();
        var asset = new RenderPipelineAsset { supportsHDR = false };
        // The current pipeline is static state, so the finally block clears it; otherwise later
        // tests in the process would inherit it.
        GraphicsSettings.currentRenderPipeline = asset;
        try
        {
            RenderLoop.Attach(loop);
            var camObj = new SceneObject("Camera");
            camObj.Transform.Position = new Vector3(0, 4, -9);
            camObj.Transform.LookAt(new Vector3(0, 0.8f, 0));
            var cam = camObj.AddComponent<Camera>();
            cam.orthographic = false;
            cam.allowHDR = false;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.45f, 0.6f, 0.8f);
            new SceneObject("Sun").AddComponent<Light>().Transform.LocalRotation = Rotations.Euler(50, 30, 0);
            var lit = Shader.Find(StandardShaders.LitName)!;
            // Makes a new material on each call, so colouring one object leaves the others alone.
            Material Paint(Color c)
            {
                var m = new Material(lit);
                m.SetColor("_BaseColor", c);
                return m;
            }

            var ground = new SceneObject("Ground");
            ground.AddComponent<MeshRenderer>(r => { r.mesh = PrimitiveMeshes.Plane(30f); r.sharedMaterial = Paint(new Color(0.3f, 0.55f, 0.3f)); });
            // The drawn ground has no collider. This undrawn box carries the figure instead, with
            // its top at y 0 to meet the plane.
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(30, 1, 30));
            var rock = new SceneObject("Rock");
            rock.Transform.Position = new Vector3(-5, 0.5f, 6);
            rock.AddComponent<MeshRenderer>(r => { r.mesh = PrimitiveMeshes.Cube(); r.sharedMaterial = Paint(new Color(0.5f, 0.5f, 0.5f)); });

            var figure = BuildFigure(Paint(new Color(0.15f, 0.3f, 0.95f)));
            // Puts the figure 3 from the origin, equal to the walk radius BuildFigure sets.
            figure.Transform.Position = new Vector3(3, 0, 0);

            // Frame 90 is read back at the end of its frame (after the UI drew), frame 120 by the host.
            var at1 = Vector3.Zero;
            loop.Attach(FrameStage.EndOfFrame, () =>
            {
                if (loop.Time.FrameCount != 89) return;
                // Projected in the same frame as the picture, since the figure has moved on by the
                // time the run returns. One unit above the feet aims at the body rather than the
                // ground.
                at1 = cam.WorldToScreenPoint(figure.Transform.Position + new Vector3(0, 1, 0));
                // Raylib queues draw calls in a batch; without this flush, anything still queued
                // would be missing from the pixels read back.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, first);
                // The image lives in unmanaged memory, which the garbage collector does not free.
                Raylib_cs.Raylib.UnloadImage(image);
            });
            host.Run(loop, Window with { MaxFrames = 120, ScreenshotPath = second });
            // The loop has stopped, so the figure still stands where the last frame left it,
            // matching the second screenshot.
            var at2 = cam.WorldToScreenPoint(figure.Transform.Position + new Vector3(0, 1, 0));
            var rockAt = cam.WorldToScreenPoint(rock.Transform.Position);

            var a = PngImage.Read(first);
            var b = PngImage.Read(second);
            Assert.True(IsFigure(a, at1), $"figure in the first frame at {at1}");
            Assert.True(IsFigure(b, at2), $"figure in the second frame at {at2}");
            // A change at either point is enough: the figure has left the first or arrived at the
            // second.
            Assert.True(Differs(a, b, at1) || Differs(a, b, at2), "the figure did not move");
            Assert.False(Differs(a, b, rockAt), "the far rock changed");
            Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
        }
        finally
        {
            // Runs before the using declarations above are disposed, so the window and loop still
            // exist while the renderer is released.
            asset.DisposeRenderer();
            GraphicsSettings.currentRenderPipeline = null;
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// Assembles the same rig as the headless test, but hands over the mesh directly and stands for
    /// only 0.4 s, about 24 frames, so the figure is already walking at the first picture.
    /// </summary>
    private static SceneObject BuildFigure(Material material)
    {
        var idle = AnimationClipFile.Read(Encoding.UTF8.GetBytes(FigureAssets.IdleClip()), "figure_idle");
        var walk = AnimationClipFile.Read(Encoding.UTF8.GetBytes(FigureAssets.WalkClip()), "figure_walk");
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(FigureAssets.Controller("idle", "walk")), "figure",
            a => a == "idle" ? idle : a == "walk" ? walk : null);
        var figure = new SceneObject("Figure");
        var bones = FigureAssets.BonePaths.Select(p =>
        {
            var t = figure.Transform;
            foreach (var part in p.Split('/'))
            {
                var next = t.Find(part);
                // Creates only the missing parts of a path, so bones with a common parent hang
                // from the same transform.
                if (next == null)
                {
                    next = new SceneObject(part).Transform;
                    next.SetParent(t, false);
                }
                t = next;
            }
            return t;
        }).ToArray();
        figure.AddComponent<CharacterController>(c => { c.height = 1.8f; c.radius = 0.3f; c.center = new Vector3(0, 0.9f, 0); });
        figure.AddComponent<SkinnedMeshRenderer>(s =>
        {
            s.sharedMesh = FigureAssets.BuildMesh();
            s.bones = bones;
            s.rootBone = bones[0];
            s.sharedMaterial = material;
        });
        figure.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        figure.AddComponent<WalkingFigure>(w => { w.radius = 3f; w.standSeconds = 0.4f; });
        return figure;
    }

    /// <summary>Whether the 9x9 pixels around the screen point (origin bottom left) hold figure blue.</summary>
    private static bool IsFigure(PngImage image, Vector3 screen)
    {
        // Screen y counts up from the bottom and image rows count down from the top: in a 320-high
        // image, y 100 is row 219.
        var (cx, cy) = ((int)screen.X, image.Height - 1 - (int)screen.Y);
        for (var y = cy - 4; y <= cy + 4; y++)
            for (var x = cx - 4; x <= cx + 4; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                var p = image.Pixel(x, y);
                // Blue must exceed twice the red plus 30, and twice the green. Red 40, green 80,
                // blue 240 passes (240 > 110 and 240 > 160); the sky's 115, 153, 204 fails, as 204
                // is below 260. The 30 keeps near-black pixels out.
                if ((byte)(p >> 8) > 2 * (byte)(p >> 24) + 30 && (byte)(p >> 8) > 2 * (byte)(p >> 16)) return true;
            }
        return false;
    }

    /// <summary>
    /// Reports whether any pixel in the 13x13 block around the point differs at all, with no
    /// tolerance. Bounds are checked against the first image only, so both must be the same size;
    /// pixels outside are skipped, and a block wholly outside counts as unchanged.
    /// </summary>
    private static bool Differs(PngImage a, PngImage b, Vector3 screen)
    {
        var (cx, cy) = ((int)screen.X, a.Height - 1 - (int)screen.Y);
        for (var y = cy - 6; y <= cy + 6; y++)
            for (var x = cx - 6; x <= cx + 6; x++)
                if (x >= 0 && y >= 0 && x < a.Width && y < a.Height && a.Pixel(x, y) != b.Pixel(x, y)) return true;
        return false;
    }
}
