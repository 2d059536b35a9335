/*
 * Checks that profiler markers made with the same name share one hit count, that hitting them
 * allocates no managed memory, and that an unknown name counts as zero.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class ProfilerMarkerTests
{
    [Fact]
    public void Hits_are_counted_per_name_without_allocating()
    {
        var a = new ProfilerMarker("Test.MarkerA");
        var same = new ProfilerMarker("Test.MarkerA");
        var b = new ProfilerMarker("Test.MarkerB");
        // Counts belong to the name and not to the instance, so the test compares against a
        // starting value: 100 rounds of two hits add 200.
        var startA = ProfilerMarker.GetHitCount("Test.MarkerA");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            a.Hit();
            using (same.Auto()) { }
        }
        b.Begin();
        b.End();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(startA + 200, ProfilerMarker.GetHitCount("Test.MarkerA"));
        Assert.True(ProfilerMarker.GetHitCount("Test.MarkerB") >= 1);
        Assert.Equal(0, ProfilerMarker.GetHitCount("Test.NeverMade"));
    }
}
