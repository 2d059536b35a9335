using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.Loop;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// One frame of a continuously scrolling optimised list: the content moves, the list recycles the rows that left
/// the view and fills the ones that came in (found by a binary search over the stored rectangles), the UI pass lays
/// out and rebuilds. A list of 100,000 rows against the same list with 100 rows, both scrolled over the same 4,800
/// units. Goal: at most 1.2x the 100-row frame, 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ListScrollBenchmarks
{
    private const float Range = 4800f;
    private const float Step = 37f;

    private EngineLoop _smallLoop = null!;
    private EngineLoop _largeLoop = null!;
    private RectTransform _small = null!;
    private RectTransform _large = null!;
    private float _position;

    [GlobalSetup]
    public void Setup()
    {
        _smallLoop = new EngineLoop(new ManualClock());
        _small = FormScene.BuildList(_smallLoop, 100).scrollRect!.content!;
        _largeLoop = new EngineLoop(new ManualClock());
        _large = FormScene.BuildList(_largeLoop, 100_000).scrollRect!.content!;
        // One pass over the range names every row index the benchmark will show.
        for (var i = 0; i < 2 * Range / Step; i++)
        {
            Scroll(_smallLoop, _small);
            Scroll(_largeLoop, _large);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _largeLoop.Dispose();
        _smallLoop.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame, 100 rows")]
    public void Rows100() => Scroll(_smallLoop, _small);

    [Benchmark(Description = "frame, 100,000 rows")]
    public void Rows100000() => Scroll(_largeLoop, _large);

    private void Scroll(EngineLoop loop, RectTransform content)
    {
        _position = (_position + Step) % Range;
        content.anchoredPosition = new Vector2(0, _position);
        loop.Step(1f / 60f);
    }
}
