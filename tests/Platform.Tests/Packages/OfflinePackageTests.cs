/*
 * Covers packages that run without a server: offline mode over built-in files, and editor
 * simulation over loose files. The offline tests share one order: build into the built-in folder,
 * open the package, request the version, update the manifest, then load. Run drives an operation
 * to its end, while Loop.Step advances single frames where timing matters. Handles count as
 * references, and the open bundle and loaded asset counts show when the last one is gone.
 */
using Engine.IO;
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.Packages;

public sealed class OfflinePackageTests : PackageTestBase
{
    [Fact]
    public void Version_and_manifest_come_from_the_built_in_files_and_nothing_is_missing()
    {
        // The files must be in place before the package is opened, because initialisation fails
        // when the version file is absent.
        var manifest = PackageBuilder.Build("DefaultPackage", SampleBundles(), new[] { BuiltIn });
        var p = Offline();

        var version = Run(p.RequestVersionAsync());
        Assert.Equal(manifest.PackageVersion, version.Version);
        Assert.Equal(OpStatus.Succeeded, Run(p.UpdateManifestAsync(version.Version)).Status);
        var downloader = p.CreateDownloader(10, 3);
        Assert.Equal(0, downloader.TotalCount);
        // A downloader with nothing to fetch must still finish as succeeded, so callers need no
        // special case for a count of zero.
        downloader.Begin();
        Assert.Equal(OpStatus.Succeeded, Run(downloader).Status);
    }

    [Fact]
    public void Sync_load_gives_the_asset_and_keeps_its_bundles_open_until_unused()
    {
        PackageBuilder.Build("DefaultPackage", SampleBundles(), new[] { BuiltIn });
        var p = Offline();
        Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));

        var h = p.LoadSync("Assets/Res/UI/form.json", typeof(TextAsset));
        Assert.Equal(OpStatus.Succeeded, h.Status);
        Assert.Equal("form", h.GetAsset<TextAsset>()!.Text);
        Assert.Equal("Assets/Res/UI/form.json", h.AssetPath);
        Assert.Equal(2, p.OpenBundleCount); // ui and its dependency common

        var second = p.LoadSync("Assets/Res/UI/form.json", typeof(TextAsset));
        Assert.Same(h.Asset, second.Asset);
        // Two handles share the asset. Releasing the first twice must count once: a second
        // decrement would take away the other handle's reference, and the unload would close both
        // bundles under it.
        h.Release();
        h.Release();
        Run(p.UnloadUnusedAsync(10));
        Assert.Equal(2, p.OpenBundleCount);
        Assert.NotNull(second.Asset);

        // With the last reference gone, the same unload call now closes both bundles, and the
        // released handle stops giving out the asset.
        second.Release();
        Run(p.UnloadUnusedAsync(10));
        Assert.Equal(0, p.OpenBundleCount);
        Assert.Equal(0, p.LoadedAssetCount);
        Assert.Null(second.Asset);
    }

    [Fact]
    public void Async_load_completes_on_a_later_frame_with_its_event()
    {
        PackageBuilder.Build("DefaultPackage", SampleBundles(), new[] { BuiltIn });
        var p = Offline();
        Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));

        var h = p.LoadAsync("Assets/Res/Data/big.bytes", typeof(byte[]));
        // Minus one stands for "not raised", so the comparison with startFrame also fails if the
        // event never fires.
        long completedFrame = -1;
        h.Completed += _ => completedFrame = Loop.Time.FrameCount;
        var startFrame = Loop.Time.FrameCount;
        Run(h);
        // Gives the completion event one more frame to arrive after the handle itself is done.
        Loop.Step();

        Assert.True(completedFrame >= startFrame);
        Assert.Equal(300_000, ((byte[])h.Asset!).Length);
        var late = 0;
        // Subscribing to a finished handle does not call back inside the subscription. The
        // callback comes once, on the next step, so a subscriber can finish its own setup first.
        h.Completed += _ => late++;
        Assert.Equal(0, late);
        Loop.Step();
        Assert.Equal(1, late);
    }

    [Theory]
    [InlineData("Assets/Res/None.json", "is not in package")]
    [InlineData("", "empty address")]
    public void A_failed_load_reports_its_error(string address, string error)
    {
        PackageBuilder.Build("DefaultPackage", SampleBundles(), new[] { BuiltIn });
        var p = Offline();
        Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));

        // A bad address yields a failed handle with LastError set and no asset, rather than an
        // exception. The asynchronous load must fail in the same way.
        var h = p.LoadSync(address, typeof(TextAsset));
        Assert.Equal(OpStatus.Failed, h.Status);
        Assert.Contains(error, h.LastError);
        Assert.Null(h.Asset);
        var a = Run(p.LoadAsync(address, typeof(TextAsset)));
        Assert.Equal(OpStatus.Failed, a.Status);
    }

    [Fact]
    public void Initialising_without_built_in_files_fails()
    {
        // No package is built here, so the built-in folder holds no version file.
        var p = PackageSystem.Create("DefaultPackage");
        var init = Run(p.InitializeAsync(PlayModeParameters.Offline(FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), BuiltIn))));
        Assert.Equal(OpStatus.Failed, init.Status);
        Assert.Contains("version file not found", init.Error);
        // Loading from a package that failed to initialise also returns a failed handle instead of
        // throwing.
        Assert.Equal(OpStatus.Failed, p.LoadSync("x", typeof(TextAsset)).Status);
    }

    [Fact]
    public void TryUnloadUnused_closes_only_the_bundles_of_that_address()
    {
        PackageBuilder.Build("DefaultPackage", SampleBundles(), new[] { BuiltIn });
        var p = Offline();
        Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));
        // Releasing at once leaves the asset unused, but its bundles stay open until an unload
        // call.
        p.LoadSync("Assets/Res/UI/form.json", typeof(TextAsset)).Release();
        var keep = p.LoadSync("Assets/Res/Common/a.json", typeof(TextAsset));

        p.TryUnloadUnused("Assets/Res/UI/form.json", 10);

        // Two bundles were open. The one only form.json needed is closed, while the shared one
        // survives because keep still refers to it.
        Assert.Equal(1, p.OpenBundleCount);
        Assert.NotNull(keep.Asset);
    }

    [Fact]
    public void Editor_simulation_reads_loose_files_by_address()
    {
        // The address is simply the file's path below the simulated root, so no package is built
        // and no manifest update is needed before loading.
        var file = Path.Combine(Root, "sim", "Assets", "Res", "t.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{}");
        var p = PackageSystem.Create("DefaultPackage");
        Run(p.InitializeAsync(PlayModeParameters.EditorSimulation(FileSystemParameters.CreateEditorFileSystem(Path.Combine(Root, "sim")))));

        Assert.Equal("Simulate", Run(p.RequestVersionAsync()).Version);
        // The requested type decides the form of the result: the same file comes back as a plain
        // string here and as a TextAsset below.
        Assert.Equal("{}", p.LoadSync("Assets/Res/t.json", typeof(string)).Asset);
        Assert.Equal("{}", Run(p.LoadAsync("Assets/Res/t.json", typeof(TextAsset))).GetAsset<TextAsset>()!.Text);
    }
}
