using Client.Framework;
using Client.Tests.TestSupport;
using Engine.IO;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.GameStart;

public sealed class CleanMemoryTests : ClientTestBase
{
    [Fact]
    public void Its_first_frame_releases_unused_assets_then_collects_twice_a_frame_apart()
    {
        var seen = new List<string>();
        var clean = new SceneObject("Cleaner").AddComponent<CleanMemory>();
        UnusedAssets.AddReleaser(() => seen.Add("release after " + clean.Collections));

        Loop.Step();
        Assert.Equal(new[] { "release after 0" }, seen);
        Assert.Equal(0, clean.Collections);
        Loop.Step();
        Assert.Equal(1, clean.Collections);
        Loop.Step();
        Assert.Equal(2, clean.Collections);
        Loop.Step();
        Assert.Equal((2, 1), (clean.Collections, UnusedAssets.UnloadCount));
    }
}
