/*
 * Measures drawing one height field as a chunked Terrain, as a single mesh, and as a Terrain whose
 * heights were just edited. Setup fills _data with a wavy surface and shows it through one of the
 * two components, using WholeMesh to turn the same data into a mesh for the baseline. All three
 * benchmarks end in RenderOneFrame; the edit benchmark first writes to _data, which the Terrain
 * component holds as its terrainData.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// One rendered frame in a 1280x720 window (run under Xvfb) of a 513 x 513 terrain seen from above at an angle:
/// drawn by <see cref="Terrain"/> in its chunks against the same surface as one mesh of one
/// <see cref="MeshRenderer"/> (the floor); and a frame after a one-cell edit, which rebuilds one chunk.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TerrainBenchmarks
{
    private const int Resolution = 513;

    private BenchWindow _window = null!;
    private TerrainData _data = null!;
    private readonly float[,] _cell = new float[1, 1];
    private int _edit;

    [GlobalSetup(Target = nameof(OneMeshRenderer))]
    public void SetupMesh() => Setup(asTerrain: false);

    [GlobalSetup(Target = nameof(TerrainChunks))]
    public void SetupTerrain() => Setup(asTerrain: true);

    [GlobalSetup(Target = nameof(TerrainAfterOneCellEdit))]
    public void SetupEdit() => Setup(asTerrain: true);

    [Benchmark(Baseline = true), BenchmarkCategory("Terrain")]
    public void OneMeshRenderer() => RenderOneFrame();

    [Benchmark, BenchmarkCategory("Terrain")]
    public void TerrainChunks() => RenderOneFrame();

    [Benchmark, BenchmarkCategory("Terrain")]
    public void TerrainAfterOneCellEdit()
    {
        // Alternates so that each call writes a height other than the last one. Both values lie
        // outside the 0.25 to 0.75 that Setup produces, so the first edit is a real change too.
        _cell[0, 0] = (_edit++ & 1) == 0 ? 0.2f : 0.8f;
        _data.SetHeights(200, 300, _cell);
        RenderOneFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    private void RenderOneFrame() => _window.RenderOneFrame();

    private void Setup(bool asTerrain)
    {
        _window = new BenchWindow();
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(256, 300, -150);
        camObj.Transform.Rotation = Rotations.Euler(45, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = false;
        cam.allowHDR = false;
        cam.clearFlags = CameraClearFlags.SolidColor;
        new SceneObject("Sun").AddComponent<Light>().type = LightType.Directional;

        // 513 samples span 512 cells, so a size of 512 makes each cell one unit wide.
        _data = new TerrainData { heightmapResolution = Resolution, size = new Vector3(512, 60, 512) };
        var heights = new float[Resolution, Resolution];
        for (var y = 0; y < Resolution; y++)
        for (var x = 0; x < Resolution; x++)
            heights[y, x] = 0.5f + 0.25f * MathF.Sin(x * 0.05f) * MathF.Cos(y * 0.04f);
        // The heights have to be in place before WholeMesh reads them below.
        _data.SetHeights(0, 0, heights);

        var material = new Material(Shader.Find(StandardShaders.LitName)!) { name = "Ground" };
        material.SetColor("_BaseColor", new Color(0.45f, 0.62f, 0.32f));
        var obj = new SceneObject("Ground");
        if (asTerrain)
        {
            obj.AddComponent<Terrain>(t =>
            {
                t.terrainData = _data;
                t.materialTemplate = material;
            });
        }
        else
        {
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = WholeMesh(_data);
            r.sharedMaterial = material;
        }
        // Renders 30 frames ahead of measuring, so that work done only on the first frames stays
        // out of the result.
        for (var i = 0; i < 30; i++) RenderOneFrame();
    }

    private static Mesh WholeMesh(TerrainData data)
    {
        var r = data.heightmapResolution;
        var cell = data.cellSize;
        var vertices = new Vector3[r * r];
        var normals = new Vector3[r * r];
        for (var y = 0; y < r; y++)
        for (var x = 0; x < r; x++)
        {
            // The cell size has two components, and its Y is the spacing along world Z. Height and
            // normal are both read from the terrain data, so the baseline shows the same surface.
            vertices[y * r + x] = new Vector3(x * cell.X, data.GetHeight(x, y), y * cell.Y);
            normals[y * r + x] = data.SampleNormal(x, y);
        }
        // Two triangles for each of the 512 * 512 cells make 1,572,864 indices.
        var tris = new int[(r - 1) * (r - 1) * 6];
        var k = 0;
        for (var y = 0; y < r - 1; y++)
        for (var x = 0; x < r - 1; x++)
        {
            // i is the cell's first corner and i + r the one a row further on. For i = 0 the
            // triangles are (0, 513, 514) and (0, 514, 1), which share the diagonal from 0 to 514.
            var i = y * r + x;
            tris[k++] = i;
            tris[k++] = i + r;
            tris[k++] = i + r + 1;
            tris[k++] = i;
            tris[k++] = i + r + 1;
            tris[k++] = i + 1;
        }
        var mesh = new Mesh { name = "Whole", vertices = vertices, normals = normals, uv = new Vector2[r * r] };
        mesh.triangles = tris;
        return mesh;
    }
}
