using System.Numerics;
using App.Tests.Support;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace App.Tests;

/// <summary>World sprites and immediate lines on the OpenGL device, read back from the window.</summary>
public class WorldDrawingWindowTests : AppTestBase
{
    private static (byte R, byte G, byte B) Rgb(PngImage image, int x, int y)
    {
        var p = image.Pixel(x, y);
        return ((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8));
    }

    [WindowFact]
    public void A_second_window_in_one_process_compiles_and_uploads_again_for_its_own_context()
    {
        // The sprite shader is shared by every sprite renderer of the process: the first window compiles it, the
        // second must not draw with the first context's program.
        A_sprite_and_a_line_show_at_their_pixels();
        A_sprite_and_a_line_show_at_their_pixels();
    }

    [WindowFact]
    public void A_sprite_and_a_line_show_at_their_pixels()
    {
        var (image, log) = OrthoWindow.Draw("Lark Dale world drawing", _ =>
        {
            var sheet = new Texture2D(100, 100);
            for (var y = 0; y < 100; y++)
                for (var x = 0; x < 100; x++) sheet.SetPixel(x, y, x < 50 ? new Color(0, 1, 0) : new Color(0, 0, 1));
            sheet.Apply();
            var spriteObj = new SceneObject("Square");
            spriteObj.Transform.Position = new Vector3(-0.8f, 0, 0);
            var sprite = spriteObj.AddComponent<SpriteRenderer>();
            sprite.sprite = new Sprite("Square", "square.png", 100, 100) { Texture = sheet };
            sprite.color = new Color(1, 1, 1, 1);

            var lineMat = new Material(StandardShaders.CreateColored()) { name = "LineMat" };
            lineMat.SetColor("_Color", new Color(1, 1, 0));
            RenderLoop.EndCameraRendering += (_, c) =>
            {
                if (c.SceneObject.Name != OrthoWindow.CameraName) return;
                lineMat.SetPass(0);
                GL.PushMatrix();
                GL.Begin(GL.LINES);
                GL.Vertex3(0.5f, -0.5f, 0);
                GL.Vertex3(1.5f, -0.5f, 0);
                GL.End();
                GL.PopMatrix();
            };
        });

        // The sprite spans x 30..130 and y 50..150 (from the top); its left half is green, its right half blue.
        var left = Rgb(image, 55, 100);
        var right = Rgb(image, 105, 100);
        Assert.True(left.G > 200 && left.R < 40 && left.B < 40, $"sprite left {left}");
        Assert.True(right.B > 200 && right.R < 40 && right.G < 40, $"sprite right {right}");
        Assert.Equal((0, 0, 0), Rgb(image, 150, 100));
        // The line runs along y = 150 from x 210 to 310.
        var onLine = Enumerable.Range(148, 5).Select(y => Rgb(image, 260, y)).ToList();
        Assert.Contains(onLine, p => p.R > 200 && p.G > 200 && p.B < 40);
        Assert.Equal((0, 0, 0), Rgb(image, 260, 120));
        Assert.Equal((0, 0, 0), Rgb(image, 180, 150));
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }

    [WindowFact]
    public void Instanced_quads_show_at_their_matrices()
    {
        var (image, _) = OrthoWindow.Draw("Lark Dale world drawing", loop =>
        {
            var quad = PrimitiveMeshes.Quad(0.4f, 0.4f);
            var material = new Material(StandardShaders.CreateColored()) { name = "Cyan" };
            material.SetColor("_Color", new Color(0, 1, 1));
            var matrices = new[] { Matrix4x4.CreateTranslation(-1, 0.5f, 0), Matrix4x4.CreateTranslation(1, 0.5f, 0) };
            // The GPU-instanced form, past its first chunk: only the last two of 4,098 instances are in view.
            var gpu = new Material(material) { name = "CyanInstanced", enableInstancing = true };
            var many = Enumerable.Repeat(Matrix4x4.CreateTranslation(0, 0, -100), 4096)
                .Concat(new[] { Matrix4x4.CreateTranslation(-1, -0.5f, 0), Matrix4x4.CreateTranslation(1, -0.5f, 0) }).ToArray();
            loop.Attach(FrameStage.Update, () =>
            {
                Graphics.DrawMeshInstanced(quad, 0, material, matrices, 2);
                Graphics.DrawMeshInstanced(quad, 0, gpu, many, many.Length);
            });
        });

        // World (-1, 0.5) and (1, 0.5) are the pixels (60, 50) and (260, 50); each quad is 40 pixels wide.
        Assert.Equal((0, 255, 255), Rgb(image, 60, 50));
        Assert.Equal((0, 255, 255), Rgb(image, 260, 50));
        Assert.Equal((0, 0, 0), Rgb(image, 160, 50));
        Assert.Equal((0, 0, 0), Rgb(image, 60, 80));
        Assert.Equal((0, 255, 255), Rgb(image, 60, 150));
        Assert.Equal((0, 255, 255), Rgb(image, 260, 150));
        Assert.Equal((0, 0, 0), Rgb(image, 160, 150));
    }

    [WindowFact]
    public void Each_sub_mesh_draws_with_its_own_material()
    {
        var (image, _) = OrthoWindow.Draw("Lark Dale world drawing", loop =>
        {
            // Two squares of one mesh: sub-mesh 0 on the left, sub-mesh 1 on the right.
            var mesh = new Mesh { name = "Pair" };
            mesh.vertices = new[]
            {
                new Vector3(-1.2f, 0.2f, 0), new Vector3(-0.8f, 0.2f, 0), new Vector3(-0.8f, 0.6f, 0), new Vector3(-1.2f, 0.6f, 0),
                new Vector3(0.8f, 0.2f, 0), new Vector3(1.2f, 0.2f, 0), new Vector3(1.2f, 0.6f, 0), new Vector3(0.8f, 0.6f, 0),
            };
            mesh.subMeshCount = 2;
            mesh.SetIndices(new[] { 0, 2, 1, 0, 3, 2 }, MeshTopology.Triangles, 0);
            mesh.SetIndices(new[] { 4, 6, 5, 4, 7, 6 }, MeshTopology.Triangles, 1);
            Material Solid(string name, Color c)
            {
                var m = new Material(StandardShaders.CreateColored()) { name = name };
                m.SetColor("_Color", c);
                return m;
            }
            var renderer = new SceneObject("Pair").AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.sharedMaterials = new[] { Solid("Red", new Color(1, 0, 0)), Solid("Green", new Color(0, 1, 0)) };
            var blue = new Material(Solid("Blue", new Color(0, 0, 1))) { enableInstancing = true };
            var below = new[] { Matrix4x4.CreateTranslation(0, -0.8f, 0) };
            loop.Attach(FrameStage.Update, () => Graphics.DrawMeshInstanced(mesh, 1, blue, below, 1));
        });

        // The squares' centres (-1, 0.4) and (1, 0.4) are the pixels (60, 60) and (260, 60); the instanced copy of
        // sub-mesh 1 sits 0.8 lower, at (260, 140), and nothing draws sub-mesh 0 there.
        Assert.Equal((255, 0, 0), Rgb(image, 60, 60));
        Assert.Equal((0, 255, 0), Rgb(image, 260, 60));
        Assert.Equal((0, 0, 255), Rgb(image, 260, 140));
        Assert.Equal((0, 0, 0), Rgb(image, 60, 140));
        Assert.Equal((0, 0, 0), Rgb(image, 160, 60));
    }
}
