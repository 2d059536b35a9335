using System.Numerics;
using App.Tests.Support;
using Engine.Geometry;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace App.Tests;

/// <summary>A skinned bar on the OpenGL device, bent after its first upload, read back from the window.</summary>
public class SkinnedMeshWindowTests : AppTestBase
{
    /// <summary>Bends the upper bone a quarter turn from the second frame on.</summary>
    private sealed class Bender : Component
    {
        public Transform? Upper;

        protected override void OnUpdate()
        {
            if (Time.FrameCount >= 1 && Upper != null) Upper.LocalRotation = Rotations.Euler(0, 0, 90);
        }
    }

    [WindowFact]
    public void A_bar_bent_after_its_first_frame_draws_bent()
    {
        var (image, log) = OrthoWindow.Draw("Lark Dale skinning", _ =>
        {
            // A bar 0.2 wide from y -0.8 to 0.8: the lower half on the lower bone, the upper half on the upper one.
            var bar = new SceneObject("Bar");
            bar.Transform.Position = new Vector3(0, -0.8f, 0);
            var lower = new SceneObject("Lower").Transform;
            lower.SetParent(bar.Transform, false);
            var upper = new SceneObject("Upper").Transform;
            upper.SetParent(lower, false);
            upper.LocalPosition = new Vector3(0, 0.8f, 0);
            var ys = new[] { 0f, 0.8f, 0.8f, 1.6f };
            var vertices = new List<Vector3>();
            var weights = new List<BoneWeight>();
            for (var r = 0; r < 4; r++)
                foreach (var x in new[] { -0.1f, 0.1f })
                {
                    vertices.Add(new Vector3(x, ys[r], 0));
                    weights.Add(new BoneWeight { boneIndex0 = r < 2 ? 0 : 1, weight0 = 1 });
                }
            var mesh = new Mesh
            {
                name = "Bar",
                vertices = vertices.ToArray(),
                normals = Enumerable.Repeat(-Vector3.UnitZ, 8).ToArray(),
                uv = new Vector2[8],
                boneWeights = weights.ToArray(),
                bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -0.8f, 0) },
            };
            mesh.triangles = new[] { 0, 2, 1, 1, 2, 3, 0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7, 4, 5, 6, 5, 7, 6 };
            var skin = bar.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = mesh;
            skin.bones = new[] { lower, upper };
            skin.rootBone = lower;
            var material = new Material(StandardShaders.CreateColored()) { name = "BarMat" };
            material.SetColor("_Color", new Color(1, 0.5f, 0));
            skin.sharedMaterial = material;
            bar.AddComponent<Bender>().Upper = upper;
        });

        // The lower half stays (x 150..170, y 100..180 from the top); the upper half now runs left along y = 100.
        Assert.True(IsBar(image, 160, 150), "lower half");
        Assert.True(IsBar(image, 110, 100), "bent upper half");
        Assert.False(IsBar(image, 160, 40), "the straight upper half is gone");
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }

    private static bool IsBar(PngImage image, int x, int y)
    {
        var p = image.Pixel(x, y);
        return (byte)(p >> 24) > 200 && (byte)(p >> 16) is > 90 and < 170 && (byte)(p >> 8) < 40;
    }
}
