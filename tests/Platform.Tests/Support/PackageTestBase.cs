/*
 * Gives package tests process-wide state of their own and lets synchronous tests drive
 * asynchronous package operations. The constructor resets the statics before it sets paths, log
 * sink and loop, and starts the package system last; disposal goes the other way and deletes the
 * folder at the end. Time moves only when a test steps the loop: Offline waits through Run, and
 * Run through StepUntil.
 */
using System.Text;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;
using Platform.Packages;

namespace Platform.Tests.Support;

/// <summary>A fresh loop on a manual clock, a recording log, temporary folders and a clean package system per test.</summary>
public abstract class PackageTestBase : IDisposable
{
    /// <summary>
    /// Counts frames, not seconds, so a condition that never holds ends in a failed assertion
    /// instead of a hang.
    /// </summary>
    protected const int MaxFrames = 5_000_000;

    protected PackageTestBase()
    {
        EngineStatics.Reset();
        Root = Path.Combine(Path.GetTempPath(), "package-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppPaths.PersistentData = Path.Combine(Root, "persistent");
        AppPaths.StreamingAssets = Path.Combine(Root, "streaming");
        EngineLog.SetSinks(Log);
        Loop = new EngineLoop(new ManualClock());
        PackageSystem.Initialize();
    }

    protected EngineLoop Loop { get; }

    /// <summary>
    /// The initializer runs before the constructor body, which already hands this sink to
    /// EngineLog.
    /// </summary>
    protected RecordingLogSink Log { get; } = new();

    protected string Root { get; }

    protected string BuiltIn => Path.Combine(Root, "builtin");

    protected string Cache => Path.Combine(Root, "cache");

    public virtual void Dispose()
    {
        PackageSystem.Destroy();
        Loop.Dispose();
        EngineStatics.Reset();
        EngineLog.SetSinks();
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
        GC.SuppressFinalize(this);
    }

    protected static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Three bundles: ui (needs common), common, and data with a larger entry.</summary>
    protected static List<BundleSpec> SampleBundles(int dataSize = 300_000)
    {
        var common = new BundleSpec("common.bundle").Add("Assets/Res/Common/a.json", Text("{\"a\":1}"));
        var ui = new BundleSpec("ui.bundle").Add("Assets/Res/UI/form.json", Text("form")).Add("Assets/Res/UI/icon.bytes", new byte[] { 1, 2, 3 });
        ui.Dependencies.Add("common.bundle");
        // The bytes run 0, 7, 14 and so on and wrap at 256 (index 37 gives 259 - 256 = 3), so the
        // pattern repeats only after 256 bytes and shifted data shows up in a comparison.
        var data = new BundleSpec("data.bundle").Add("Assets/Res/Data/big.bytes", Enumerable.Range(0, dataSize).Select(i => (byte)(i * 7)).ToArray());
        return new List<BundleSpec> { ui, common, data };
    }

    /// <summary>
    /// The condition is checked before the first step and once more at the end, so it must be cheap
    /// and repeatable.
    /// </summary>
    protected void StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < MaxFrames && !condition(); i++)
        {
            Loop.Step();
            // Gives work on other threads a chance to finish between frames.
            Thread.Yield();
        }
        Assert.True(condition(), "condition not met within the frame budget");
    }

    /// <summary>
    /// Returns when the operation is done, whether it succeeded or failed; the caller checks the
    /// status.
    /// </summary>
    protected T Run<T>(T op) where T : PackageOperation
    {
        StepUntil(() => op.IsDone);
        return op;
    }

    protected Package Offline(string? root = null)
    {
        var p = PackageSystem.Create("DefaultPackage");
        var init = Run(p.InitializeAsync(PlayModeParameters.Offline(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), root ?? BuiltIn).AddParameter("DISABLE_CATALOG_FILE", true))));
        Assert.Equal(OpStatus.Succeeded, init.Status);
        return p;
    }
}
