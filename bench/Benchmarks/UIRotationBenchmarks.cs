using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Rect = Engine.Geometry.Rect;

namespace Benchmarks;

/// <summary>
/// The UI kit's idle frame (the pass and the draw submission to a target that does nothing) over the canvas
/// benchmark's scene of 2,000 images and 500 labels with half the images turned and a quarter radially filled,
/// against the same scene all upright and simple (the floor). Goal: at most 1.3x, 0 B per idle frame.
/// </summary>
[MemoryDiagnoser]
public class UIRotationBenchmarks
{
    /// <summary>Counts calls; not inlined, so every call costs a real interface call.</summary>
    private sealed class NullTarget : IUIDrawTarget
    {
        public int Calls;
        [MethodImpl(MethodImplOptions.NoInlining)] public void SetClip(Rect? clip) => Calls++;
        [MethodImpl(MethodImplOptions.NoInlining)] public void DrawRect(Rect rect, Color color) => Calls++;
        [MethodImpl(MethodImplOptions.NoInlining)] public void DrawSprite(Sprite sprite, Rect rect, Rect source, Color color, bool sliced) => Calls++;
        [MethodImpl(MethodImplOptions.NoInlining)] public void DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold) => Calls++;
        [MethodImpl(MethodImplOptions.NoInlining)] public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color color) => Calls += positions.Length / 3;
    }

    private EngineLoop _plainLoop = null!;
    private EngineLoop _turnedLoop = null!;
    private UISystem _plain = null!;
    private UISystem _turned = null!;
    private readonly IUIDrawTarget _target = new NullTarget();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _plainLoop = new EngineLoop(new ManualClock());
        _plain = UISystem.For(_plainLoop);
        _plain.TextMeasurer = new FixedAdvanceTextMeasurer();
        CanvasScene.Build(_plainLoop);
        _plain.ForceUpdate();

        _turnedLoop = new EngineLoop(new ManualClock());
        _turned = UISystem.For(_turnedLoop);
        _turned.TextMeasurer = new FixedAdvanceTextMeasurer();
        CanvasScene.Build(_turnedLoop);
        var images = _turnedLoop.World.FindAllActive<Image>();
        for (var i = 0; i < images.Count; i++)
        {
            if (i % 2 == 0) images[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            if (i % 4 == 1)
            {
                images[i].type = ImageType.Filled;
                images[i].fillMethod = FillMethod.Radial360;
                images[i].fillAmount = 0.6f;
            }
        }
        _turned.ForceUpdate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plainLoop.Dispose();
        _turnedLoop.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int AllSimpleIdleFrame()
    {
        _plain.ForceUpdate();
        return UIRenderer.Draw(_plain, _target);
    }

    [Benchmark]
    public int TurnedAndRadialIdleFrame()
    {
        _turned.ForceUpdate();
        return UIRenderer.Draw(_turned, _target);
    }
}
