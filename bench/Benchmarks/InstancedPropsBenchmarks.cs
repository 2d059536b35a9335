using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;
using Tessaloom2;

namespace Benchmarks;

/// <summary>
/// One rendered frame in a 1280x720 window (run under Xvfb) of 10,000 small boxes on a 100 × 100 grid seen from
/// above at an angle: drawn by a <see cref="MeshDrawerInstance"/> (two distance levels of grid cells, one instanced
/// draw per cell) against 10,000 <see cref="MeshRenderer"/>s of the same mesh and material.
/// </summary>
[MemoryDiagnoser]
public class InstancedPropsBenchmarks
{
    private const int Side = 100;

    private BenchWindow _window = null!;

    [GlobalSetup(Target = nameof(MeshRenderers))]
    public void SetupRenderers() => Setup(instanced: false);

    [GlobalSetup(Target = nameof(CellDrawer))]
    public void SetupDrawer() => Setup(instanced: true);

    [Benchmark(Baseline = true)]
    public void MeshRenderers() => _window.RenderOneFrame();

    [Benchmark]
    public void CellDrawer() => _window.RenderOneFrame();

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    private void Setup(bool instanced)
    {
        _window = new BenchWindow();
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(250, 120, -60);
        camObj.Transform.Rotation = Rotations.Euler(40, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = false;
        cam.allowHDR = false;
        cam.farClipPlane = 2000f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        WorldCamera.Set(cam);
        new SceneObject("Sun").AddComponent<Light>().type = LightType.Directional;
        var material = new Material(Shader.Find(StandardShaders.LitName)!) { name = "Prop", enableInstancing = instanced };
        material.SetColor("_BaseColor", new Color(0.6f, 0.5f, 0.35f));
        var mesh = PrimitiveMeshes.Cube();
        var matrices = new Matrix4x4[Side * Side];
        for (var i = 0; i < matrices.Length; i++)
            matrices[i] = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(i % Side * 5f, 0.75f, i / Side * 5f);
        if (instanced)
        {
            MeshDistance Level(float distance, float cell) => new()
            {
                distance = distance, cellSize = cell, meshMaterials = [new MeshMaterials { mesh = mesh, materials = [material] }],
            };
            new SceneObject("Props").AddComponent<MeshDrawerInstance>(d =>
            {
                d.matrices = matrices;
                d.meshDistances = [Level(200f, 25f), Level(1000f, 100f)];
            });
        }
        else
        {
            foreach (var m in matrices)
            {
                var obj = new SceneObject("Prop");
                obj.Transform.Position = m.Translation;
                obj.Transform.LocalScale = new Vector3(1.5f);
                var r = obj.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.sharedMaterial = material;
            }
        }
        for (var i = 0; i < 10; i++) _window.RenderOneFrame();
    }
}
