/*
 * Covers the older bundle layer: its name hashes, the header length derived from a file name, and
 * loading with dependencies counted by reference. WriteRaw puts small bundle files under an
 * extraction root inside the persistent data folder, and the tests then load them through packer
 * records, either built directly or found through a manifest. Dispose destroys the resource
 * manager and the package system, as the async test runs its routine on the manager.
 */
using Client.Framework;
using Client.Framework.ResourceBundles;
using Engine.Logging;
using Platform.Packages;

namespace Client.Tests.Scripts.Framework.ResourceManager.Bundles;

public sealed class OlderBundleLayerTests : ClientFixture
{
    private readonly string _root;

    public OlderBundleLayerTests()
    {
        _root = Path.Combine(PersistentData, "ifs");
        Directory.CreateDirectory(_root);
    }

    public override void Dispose()
    {
        Client.Framework.ResourceManager.DestroyInstance();
        PackageSystem.Destroy();
        base.Dispose();
    }

    private void WriteRaw(string name)
    {
        // The built prefix is cut off and replaced by zero bytes of the length the record computes
        // from the name, so the payload starts where the loader looks for it. For a.ab that is
        // 1001 bytes.
        var payload = BundleFormat.Build(new[] { new KeyValuePair<string, byte[]>("x", new byte[] { 1 }) })[BundleFormat.PrefixLength..];
        var header = new byte[new ResourcePackerInfo(name).HeaderOffset];
        File.WriteAllBytes(Path.Combine(_root, name), header.Concat(payload).ToArray());
    }

    /// <summary>
    /// The hash multiplies by 31 and adds each character: abc gives 97*961 + 98*31 + 99 = 96354. Ä
    /// keeps its 196 when case is ignored, as it lies outside A to Z.
    /// </summary>
    [Theory]
    [InlineData("abc", 96354, 96354)]
    [InlineData("ABC", 64578, 96354)]
    [InlineData("", 0, 0)]
    [InlineData("Ä", 196, 196)]
    public void Hashes_fold_only_ascii_capitals(string text, int hash, int ignoreCase)
    {
        Assert.Equal(hash, StringExtension.JavaHashCode(text));
        Assert.Equal(ignoreCase, StringExtension.JavaHashCodeIgnoreCase(text));
    }

    /// <summary>
    /// Folder and extension do not count: dir/é.bundle leaves é, two bytes in UTF-8, hence 1002.
    /// </summary>
    [Theory]
    [InlineData("Abcdefg.bundle", 1007)]
    [InlineData("dir/é.bundle", 1002)]
    [InlineData("中.bundle", 1003)]
    public void The_header_is_the_name_length_in_utf8_plus_1000(string path, int offset)
    {
        Assert.Equal(offset, new ResourcePackerInfo(path).HeaderOffset);
    }

    [Fact]
    public void A_shared_dependency_is_counted_per_parent_and_unloaded_at_zero()
    {
        WriteRaw("a.ab");
        WriteRaw("b.ab");
        WriteRaw("common.ab");
        var set = new ResourcePackerInfoSet();
        set.AnalysisManifest(1, new PackageManifest
        {
            Bundles =
            {
                new ManifestBundle { FileName = "a.ab", Dependencies = { "common.ab" } },
                new ManifestBundle { FileName = "b.ab", Dependencies = { "common.ab" } },
                new ManifestBundle { FileName = "common.ab" },
            },
        });
        var a = set.GetResourceBelongedPackerInfo(ResourcePackerInfoSet.KeyOf("a.ab"))!;
        var b = set.GetResourceBelongedPackerInfo(ResourcePackerInfoSet.KeyOf("b.ab"))!;
        var common = set.GetResourceBelongedPackerInfo(ResourcePackerInfoSet.KeyOf("common.ab"))!;

        // Nothing loads common.ab directly; its count of 2 comes from its two parents alone.
        a.LoadAssetBundle(_root);
        b.LoadAssetBundle(_root);
        Assert.Equal(2, common.Reference);
        a.UnloadAssetBundle(false);
        Assert.True(common.IsAssetBundleLoaded());
        b.UnloadAssetBundle(false);
        Assert.Equal(enAssetBundleState.Unload, common.AssetBundleState);
        // The count reads 1 after the unload too, the same as for a dependency loaded by one
        // parent, so the state and not the count tells whether the bundle is loaded.
        Assert.Equal(1, common.Reference);
    }

    [Fact]
    public void A_missing_file_logs_and_leaves_the_record_unloaded()
    {
        var info = new ResourcePackerInfo("none.ab");
        info.LoadAssetBundle(_root);
        Assert.Equal(enAssetBundleState.Unload, info.AssetBundleState);
        Assert.Contains(Log.Entries, e => e.Text.Contains("File " + _root + "/none.ab can not be found!!!"));
    }

    [Fact]
    public void A_path_outside_the_extraction_root_is_treated_as_missing()
    {
        // The file does exist, one level above the root, so the error proves that the path was
        // refused and not that the file was absent.
        File.WriteAllText(Path.Combine(PersistentData, "outside.ab"), "x");
        var info = new ResourcePackerInfo("../outside.ab");
        info.LoadAssetBundle(_root);
        Assert.Equal(enAssetBundleState.Unload, info.AssetBundleState);
        Assert.Contains(Log.Entries, e => e.Text.Contains("outside.ab can not be found!!!"));
    }

    [Fact]
    public void An_async_load_waits_for_its_dependency_and_counts_it_once()
    {
        WriteRaw("p.ab");
        WriteRaw("d.ab");
        var map = new Dictionary<int, ResourcePackerInfo>();
        var p = new ResourcePackerInfo("p.ab");
        // The map starts empty; this call adds the record for d.ab under its key, where the next
        // line finds it.
        p.DependenciesRelation(new[] { "d.ab" }, map);
        var d = map[ResourcePackerInfoSet.KeyOf("d.ab")];

        var routine = Client.Framework.ResourceManager.GetInstance().StartRoutine(p.AsyncLoadAssetBundle(_root));
        // The bound turns a load that never finishes into a failed assertion below instead of a
        // hang.
        for (var i = 0; i < 1_000_000 && !routine.IsDone; i++)
        {
            Loop.Step();
            Thread.Yield();
        }

        Assert.True(p.IsAssetBundleLoaded());
        Assert.True(d.IsAssetBundleLoaded());
        Assert.Equal(1, d.Reference);
        Assert.NotNull(p.assetBundle!.Read("x"));
    }
}
