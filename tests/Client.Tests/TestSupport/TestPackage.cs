/*
 * Turns address and text pairs into a one-bundle package on disk and initializes it, with Wait
 * stepping the loop until each operation is done before the next one starts.
 */
using System.Text;
using Engine.Loop;
using Platform.Packages;

namespace Client.Tests.TestSupport;

/// <summary>Builds a small "DefaultPackage" into a folder and brings it up in offline mode, stepping the loop.</summary>
public static class TestPackage
{
    public const string Root = "Assets/AssetBundle/Lark_Dale/Res/";

    public static List<BundleSpec> Bundles(params (string Address, string Text)[] assets)
    {
        var bundle = new BundleSpec("main.bundle");
        foreach (var (a, t) in assets) bundle.Add(a, Encoding.UTF8.GetBytes(t));
        return new List<BundleSpec> { bundle };
    }

    public static Package BringUp(EngineLoop loop, string folder, IReadOnlyList<BundleSpec> bundles)
    {
        PackageBuilder.Build("DefaultPackage", bundles, new[] { folder });
        PackageSystem.Initialize();
        var p = PackageSystem.Create("DefaultPackage");
        PackageSystem.SetDefault(p);
        Wait(loop, p.InitializeAsync(PlayModeParameters.Offline(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), folder).AddParameter("DISABLE_CATALOG_FILE", true))));
        // The manifest update takes the version found here, so this request must be done first.
        var v = Wait(loop, p.RequestVersionAsync());
        Wait(loop, p.UpdateManifestAsync(v.Version));
        return p;
    }

    public static T Wait<T>(EngineLoop loop, T op) where T : PackageOperation
    {
        // The bound makes an operation that never ends fail at the assertion below instead of
        // hanging the test run.
        for (var i = 0; i < 1_000_000 && !op.IsDone; i++)
        {
            loop.Step();
            // Gives other threads a turn between steps.
            Thread.Yield();
        }
        Assert.True(op.IsDone);
        return op;
    }
}
