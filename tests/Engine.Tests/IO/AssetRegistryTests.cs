/*
 * Checks the lookup order of AssetRegistry: registered assets first, then the constructor's
 * source, then added sources, and for Get the default at the end. What a source loads is kept
 * under its name. Clear goes back to the state the constructor set up, and
 * AssetRegistries.ClearAll does so across registries.
 */
using Engine.IO;

namespace Engine.Tests.IO;

public class AssetRegistryTests
{
    /// <summary>
    /// Records compare by value, so the tests use Same where the very same instance must come back.
    /// </summary>
    private sealed record Asset(string Name);

    [Fact]
    public void Find_AsksRegisteredThenSourcesInOrderAndKeepsWhatASourceLoaded()
    {
        // Each source notes the names it is asked for, which makes the order and any skipped call
        // visible.
        var asked = new List<string>();
        var registry = new AssetRegistry<Asset>("asset", null,
            a => { asked.Add("first " + a); return a.StartsWith("built/") ? new Asset(a) : null; });
        registry.AddSource(a => { asked.Add("added " + a); return a == "late" ? new Asset(a) : null; });
        var registered = new Asset("mine");
        registry.Register("built/x", registered);

        // The source could build this name too, but the registered asset wins and the source is
        // not asked.
        Assert.Same(registered, registry.Find("built/x"));
        var loaded = registry.Find("built/y");
        Assert.Same(loaded, registry.Find("built/y"));
        Assert.Equal("late", registry.Find("late")!.Name);
        Assert.Null(registry.Find("nothing"));
        Assert.Null(registry.Find(""));
        Assert.Null(registry.Find(null));
        // "built/y" appears once although it was looked up twice, because the loaded asset was
        // kept. The empty and null names never reached a source.
        Assert.Equal(new[] { "first built/y", "first late", "added late", "first nothing", "added nothing" }, asked);
    }

    [Fact]
    public void Get_FallsBackToTheDefault_AndClearRestoresTheBuiltInState()
    {
        var registry = new AssetRegistry<Asset>("asset", () => new Asset("builtin"), a => a == "from source" ? new Asset(a) : null);
        registry.Register("a", new Asset("a"));
        registry.AddSource(a => a == "added" ? new Asset(a) : null);
        // A default that has been set takes the place of the one the factory would make.
        registry.Default = new Asset("backend face");

        Assert.Equal("a", registry.Get("a")!.Name);
        Assert.Equal("backend face", registry.Get("unknown")!.Name);
        Assert.Equal("added", registry.Find("added")!.Name);

        // Drops registered assets, added sources and the set default; the constructor's source and
        // default factory stay.
        registry.Clear();

        Assert.Null(registry.Find("a"));
        Assert.Null(registry.Find("added"));
        Assert.Equal("from source", registry.Find("from source")!.Name);
        Assert.Equal("builtin", registry.Get("unknown")!.Name);
        // The Find above stored what the source loaded, so there is one entry to remove, and none
        // the second time.
        Assert.True(registry.Unregister("from source"));
        Assert.False(registry.Unregister("from source"));
    }

    [Fact]
    public void ClearAll_ClearsEveryRegistry()
    {
        var one = new AssetRegistry<Asset>("one");
        var two = new AssetRegistry<string>("two");
        one.Register("x", new Asset("x"));
        two.Register("y", "y");

        // The registries differ in asset type and were only constructed, yet one call reaches
        // both.
        AssetRegistries.ClearAll();

        Assert.Null(one.Find("x"));
        Assert.Null(two.Find("y"));
    }
}
