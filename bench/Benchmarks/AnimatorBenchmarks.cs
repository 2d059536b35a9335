using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// One headless frame (recording device, not recording) with 50 skinned characters of 30 bones and 5,000 vertices:
/// each driven by an animator blending two 30-bone clips, against the same characters standing unanimated. Both
/// sides skin every frame; the difference is the animators' evaluation and posing.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const int Characters = 50;

    private EngineLoop _loop = null!;

    [GlobalSetup(Target = nameof(UnanimatedCopies))]
    public void SetupStill() => Setup(animated: false);

    [GlobalSetup(Target = nameof(AnimatedCharacters))]
    public void SetupAnimated() => Setup(animated: true);

    [Benchmark(Baseline = true)]
    public void UnanimatedCopies() => _loop.Step();

    [Benchmark]
    public void AnimatedCharacters() => _loop.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
        GraphicsSettings.currentRenderPipeline = null;
        _loop.Dispose();
    }

    private void Setup(bool animated)
    {
        EngineLog.SetSinks();
        GraphicsDevice.Current = new RecordingGraphicsDevice { Recording = false };
        _loop = new EngineLoop(new ManualClock());
        StandardShaders.RegisterAll();
        GraphicsSettings.currentRenderPipeline = new RenderPipelineAsset { supportsHDR = false };
        RenderLoop.Attach(_loop);
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 1.5f, -14);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = false;
        var material = new Material(Shader.Find(StandardShaders.LitName)!);
        var mesh = SkinnedCharacter.BuildMesh();
        var controller = animated ? SkinnedCharacter.BuildController() : null;
        for (var i = 0; i < Characters; i++)
            SkinnedCharacter.Add(new Vector3((i % 10) * 1.2f - 5.4f, (i / 10) * -3.2f + 6f, 0), mesh, material, skinned: true, controller);
        _loop.StepFrames(30);
    }
}
