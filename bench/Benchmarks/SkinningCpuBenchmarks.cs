/*
 * Measures the processor cost of skinning by stepping an engine loop by hand on a graphics device
 * with recording switched off. Setup fills static state (device, shaders, render pipeline) as well
 * as the loop and scene, and Cleanup takes the pipeline down before the loop. The skinned
 * benchmark turns the bones in _bones before its step; the plain one only steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Geometry;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// The CPU side of <see cref="SkinningBenchmarks"/>: one headless frame (recording device, not recording) with the
/// same 20 characters skinned on bones that turn every frame, against mesh renderers of the undeformed tubes. With no
/// GPU work to share the frame, this is the skinning cost itself.
/// </summary>
[MemoryDiagnoser]
public class SkinningCpuBenchmarks
{
    private const int Characters = 20;

    private EngineLoop _loop = null!;
    private readonly List<Transform> _bones = new();
    private int _frame;

    [GlobalSetup(Target = nameof(UnskinnedCopiesHeadless))]
    public void SetupUnskinned() => Setup(skinned: false);

    [GlobalSetup(Target = nameof(SkinnedCharactersHeadless))]
    public void SetupSkinned() => Setup(skinned: true);

    [Benchmark(Baseline = true)]
    public void UnskinnedCopiesHeadless() => _loop.Step();

    [Benchmark]
    public void SkinnedCharactersHeadless()
    {
        // The same 16-step cycle from -2 to 1.75 as in SkinningBenchmarks, so both measure the
        // same motion.
        var turn = Rotations.Euler(0, 0, (_frame++ & 15) * 0.25f - 2f);
        for (var i = 0; i < _bones.Count; i++) _bones[i].LocalRotation = turn;
        _loop.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The pipeline sits in a static property that outlives the loop, so its renderer is
        // released and the property cleared by hand.
        GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
        GraphicsSettings.currentRenderPipeline = null;
        _loop.Dispose();
    }

    private void Setup(bool skinned)
    {
        EngineLog.SetSinks();
        GraphicsDevice.Current = new RecordingGraphicsDevice { Recording = false };
        _loop = new EngineLoop(new ManualClock());
        // Comes before Shader.Find below, whose result is taken as non-null.
        StandardShaders.RegisterAll();
        GraphicsSettings.currentRenderPipeline = new RenderPipelineAsset { supportsHDR = false };
        RenderLoop.Attach(_loop);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1.5f, -9);
        cam.orthographic = false;
        var material = new Material(Shader.Find(StandardShaders.LitName)!);
        var mesh = SkinnedCharacter.BuildMesh();
        for (var i = 0; i < Characters; i++)
        {
            var obj = SkinnedCharacter.Add(new Vector3((i % 10) * 1.2f - 5.4f, (i / 10) * -3.2f + 1.5f, 0), mesh, material, skinned, animated: null);
            if (!skinned) continue;
            var bones = obj.GetComponent<SkinnedMeshRenderer>()!.bones;
            // Starts at 1 to leave the root bone unturned; in the unskinned setup the list stays
            // empty.
            for (var j = 1; j < bones.Length; j++) _bones.Add(bones[j]!);
        }
        _loop.StepFrames(30);
    }
}
