/*
 * Measures what skinning adds to a drawn frame by rendering the same tubes as plain meshes and as
 * skinned characters. Each benchmark has its own setup method, and both call Setup, which makes
 * the window, camera and characters and gathers bones in _bones. The skinned benchmark turns those
 * bones before it renders; Cleanup disposes of the window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// One rendered frame in a 1280x720 window (run under Xvfb) with 20 characters of 5,000 vertices: skinned on 30
/// bones that turn every frame, against mesh renderers of the same undeformed tubes.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SkinningBenchmarks
{
    private const int Characters = 20;

    private BenchWindow _window = null!;
    private readonly List<Transform> _bones = new();
    private int _frame;

    [GlobalSetup(Target = nameof(UnskinnedCopies))]
    public void SetupUnskinned() => Setup(skinned: false);

    [GlobalSetup(Target = nameof(SkinnedCharacters))]
    public void SetupSkinned() => Setup(skinned: true);

    [Benchmark(Baseline = true), BenchmarkCategory("Skinning")]
    public void UnskinnedCopies() => RenderOneFrame();

    [Benchmark, BenchmarkCategory("Skinning")]
    public void SkinnedCharacters()
    {
        // The mask yields 0 to 15, so the angle climbs from -2 to 1.75 in steps of 0.25 and starts
        // again; the pose changes on each call.
        var turn = Rotations.Euler(0, 0, (_frame++ & 15) * 0.25f - 2f);
        for (var i = 0; i < _bones.Count; i++) _bones[i].LocalRotation = turn;
        RenderOneFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    private void RenderOneFrame() => _window.RenderOneFrame();

    private void Setup(bool skinned)
    {
        _window = new BenchWindow();
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 1.5f, -9);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = false;
        cam.allowHDR = false;
        cam.clearFlags = CameraClearFlags.SolidColor;
        var material = new Material(Shader.Find(StandardShaders.LitName)!);
        material.SetColor("_BaseColor", new Color(0.8f, 0.6f, 0.4f));
        var mesh = SkinnedCharacter.BuildMesh();
        for (var i = 0; i < Characters; i++)
        {
            // Two rows of ten: character 13 stands at x = 3 * 1.2 - 5.4 = -1.8 and y = -3.2 + 1.5
            // = -1.7.
            var obj = SkinnedCharacter.Add(new Vector3((i % 10) * 1.2f - 5.4f, (i / 10) * -3.2f + 1.5f, 0), mesh, material, skinned, animated: null);
            if (!skinned) continue;
            var bones = obj.GetComponent<SkinnedMeshRenderer>()!.bones;
            // Bone 0 is left out, so each chain's foot keeps its rotation and 20 * 29 = 580 bones
            // turn.
            for (var j = 1; j < bones.Length; j++) _bones.Add(bones[j]!);
        }
        for (var i = 0; i < 30; i++) RenderOneFrame();
    }
}
