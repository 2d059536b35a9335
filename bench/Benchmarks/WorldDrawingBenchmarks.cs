/*
 * Measures the cost of one whole frame for three pairs of drawing techniques. A setup method for
 * each benchmark passes a scene number to the shared Setup, which opens the window, adds a camera
 * and builds the content that benchmark draws. The benchmark bodies then do little more than
 * render a frame, so the differences between them come from what Setup left in the scene. The
 * instanced case is the exception: it submits its cubes again before every frame. Cleanup disposes
 * the window whichever benchmark ran.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Scene;
using static Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>
/// One rendered frame in a 1280x720 window (run under Xvfb), per pair: 10,000 segments drawn with GL in the
/// end-of-camera notice against one line mesh of the same 10,000 segments; 1,000 world sprites against 1,000
/// mesh renderers of unlit transparent quads at the same places; 10,000 lit cubes queued by one
/// <see cref="Graphics.DrawMeshInstanced(Mesh, int, Material, Matrix4x4[], int, int, Camera)"/> call per frame
/// against 10,000 mesh renderers of the same cubes.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class WorldDrawingBenchmarks
{
    private const int Segments = 10_000;
    private const int Sprites = 1_000;

    private BenchWindow _window = null!;
    private const int Instances = 10_000;

    private Material _lineMat = null!;
    /// <summary>
    /// Filled for scenes 4 and 5, as are the instanced material and the cube; the other scenes
    /// leave all three null.
    /// </summary>
    private Matrix4x4[] _instances = null!;
    private Material _instanceMat = null!;
    private Mesh _cube = null!;

    /// <summary>
    /// Target ties this setup to one benchmark, so only the scene that benchmark needs is built;
    /// the number must match a case in Setup.
    /// </summary>
    [GlobalSetup(Target = nameof(LineMesh))]
    public void SetupLineMesh() => Setup(scene: 0);

    [GlobalSetup(Target = nameof(ImmediateLines))]
    public void SetupImmediate() => Setup(scene: 1);

    [GlobalSetup(Target = nameof(TransparentQuads))]
    public void SetupQuads() => Setup(scene: 2);

    [GlobalSetup(Target = nameof(WorldSprites))]
    public void SetupSprites() => Setup(scene: 3);

    [GlobalSetup(Target = nameof(MeshRenderers))]
    public void SetupRenderers() => Setup(scene: 4);

    [GlobalSetup(Target = nameof(OneInstancedCall))]
    public void SetupInstanced() => Setup(scene: 5);

    /// <summary>
    /// Three methods are marked as baseline, which works because results are grouped by category:
    /// each pair gets its own ratio.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Instances")]
    public void MeshRenderers() => RenderOneFrame();

    [Benchmark, BenchmarkCategory("Instances")]
    public void OneInstancedCall()
    {
        // Must come before the frame and be repeated on each invocation, because scene 5 has no
        // cube renderers to draw in its place.
        Graphics.DrawMeshInstanced(_cube, 0, _instanceMat, _instances, Instances);
        RenderOneFrame();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Lines")]
    public void LineMesh() => RenderOneFrame();

    [Benchmark, BenchmarkCategory("Lines")]
    public void ImmediateLines() => RenderOneFrame();

    [Benchmark(Baseline = true), BenchmarkCategory("Sprites")]
    public void TransparentQuads() => RenderOneFrame();

    [Benchmark, BenchmarkCategory("Sprites")]
    public void WorldSprites() => RenderOneFrame();

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    private void RenderOneFrame() => _window.RenderOneFrame();

    /// <summary>
    /// Lays segments out 100 to a row, using integer division for the row: i = 250 is column 50,
    /// row 2, giving (0, -4.8, 5).
    /// </summary>
    private static Vector3 SegmentStart(int i) => new((i % 100) * 0.2f - 10f, (i / 100) * 0.1f - 5f, 5f);

    private void Setup(int scene)
    {
        _window = new BenchWindow();
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = false;
        cam.allowHDR = false;
        cam.clearFlags = CameraClearFlags.SolidColor;

        _lineMat = new Material(Shader.Find(StandardShaders.ColoredName)!);
        switch (scene)
        {
            case 0:
                var points = new Vector3[Segments * 2];
                for (var i = 0; i < Segments; i++)
                {
                    // Segment i owns vertices 2i and 2i + 1. The end offset must equal the one in
                    // the immediate-mode case, or the pair would no longer draw the same lines.
                    points[2 * i] = SegmentStart(i);
                    points[2 * i + 1] = SegmentStart(i) + new Vector3(0.15f, 0.05f, 0);
                }
                // Normals and texture coordinates stay zero-filled; they are sized to match the
                // 20,000 vertices.
                var mesh = new Mesh { name = "Lines", vertices = points, normals = new Vector3[points.Length], uv = new Vector2[points.Length] };
                // Indices simply count upward, so the Lines topology pairs them as 0-1, 2-3 and so
                // on, one pair per segment.
                mesh.SetIndices(Enumerable.Range(0, points.Length).ToArray(), MeshTopology.Lines);
                var r = new SceneObject("Lines").AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.sharedMaterial = _lineMat;
                break;
            case 1:
                // Recomputes and resubmits every vertex each time the notice fires; that per-frame
                // work is what this case measures.
                RenderLoop.EndCameraRendering += (_, _) =>
                {
                    _lineMat.SetPass(0);
                    GL.PushMatrix();
                    GL.Begin(GL.LINES);
                    for (var i = 0; i < Segments; i++)
                    {
                        var a = SegmentStart(i);
                        GL.Vertex(a);
                        GL.Vertex(a + new Vector3(0.15f, 0.05f, 0));
                    }
                    GL.End();
                    GL.PopMatrix();
                };
                break;
            case 2:
                var quad = PrimitiveMeshes.Quad();
                var unlit = Shader.Find(StandardShaders.UnlitTransparentName)!;
                for (var i = 0; i < Sprites; i++)
                {
                    var obj = new SceneObject("Quad");
                    obj.Transform.Position = SpriteAt(i);
                    var q = obj.AddComponent<MeshRenderer>();
                    q.mesh = quad;
                    // Each quad gets its own material while the mesh is shared; the sprite case
                    // instead shares one sprite and sets the colour on each renderer.
                    var m = new Material(unlit);
                    m.SetColor("_BaseColor", new Color(0.4f, 0.9f, 0.5f, 0.55f));
                    q.sharedMaterial = m;
                }
                break;
            case 3:
                var texture = new Texture2D(100, 100);
                for (var y = 0; y < 100; y++)
                    for (var x = 0; x < 100; x++) texture.SetPixel(x, y, Color.White);
                // Called once, after all 10,000 pixels are set, rather than per pixel.
                texture.Apply();
                var sprite = new Sprite("Square", "square.png", 100, 100) { Texture = texture };
                for (var i = 0; i < Sprites; i++)
                {
                    var obj = new SceneObject("Sprite");
                    obj.Transform.Position = SpriteAt(i);
                    var s = obj.AddComponent<SpriteRenderer>();
                    s.sprite = sprite;
                    s.color = new Color(0.4f, 0.9f, 0.5f, 0.55f);
                }
                break;
            case 4:
            case 5:
                _cube = PrimitiveMeshes.Cube();
                _instanceMat = new Material(Shader.Find(StandardShaders.LitName)!) { enableInstancing = true };
                _instanceMat.SetColor("_BaseColor", new Color(0.8f, 0.5f, 0.3f));
                _instances = new Matrix4x4[Instances];
                // Scale comes first because System.Numerics transforms row vectors, so the
                // translation stays unscaled and can be read back below as the cube's position.
                // Reversed, i = 250 would land at (0, -0.384, 0.4) instead of (0, -4.8, 5).
                for (var i = 0; i < Instances; i++)
                    _instances[i] = Matrix4x4.CreateScale(0.08f) * Matrix4x4.CreateTranslation((i % 100) * 0.2f - 10f, (i / 100) * 0.1f - 5f, 5f);
                // Only scene 4 gets objects, with the same scale, positions, mesh and material as
                // the matrices; scene 5 stops at the array.
                if (scene == 4)
                    for (var i = 0; i < Instances; i++)
                    {
                        var obj = new SceneObject("Cube");
                        obj.Transform.Position = _instances[i].Translation;
                        obj.Transform.LocalScale = new Vector3(0.08f);
                        var r4 = obj.AddComponent<MeshRenderer>();
                        r4.mesh = _cube;
                        r4.sharedMaterial = _instanceMat;
                    }
                break;
        }
        // Renders 30 frames inside setup, so one-time costs of the first frames stay out of the
        // measurements.
        for (var i = 0; i < 30; i++) RenderOneFrame();
    }

    /// <summary>
    /// Places 40 sprites to a row and cycles through seven depths from 5.0 to 5.6, so neighbours
    /// differ in distance: i = 85 is column 5, row 2, depth step 1, giving (-7.5, -4.2, 5.1).
    /// </summary>
    private static Vector3 SpriteAt(int i) => new((i % 40) * 0.5f - 10f, (i / 40) * 0.4f - 5f, 5f + (i % 7) * 0.1f);
}
