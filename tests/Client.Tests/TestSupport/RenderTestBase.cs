using Client.Framework;
using Engine.Device;
using Engine.IO;
using Engine.Rendering;
using Engine.Settings;

namespace Client.Tests.TestSupport;

/// <summary>
/// Client test base for render and quality code: a recording graphics device, a temporary built-in resources
/// folder, a fake machine and emulator probe, a fresh settings store, and every render and grading static reset.
/// </summary>
public abstract class RenderTestBase : ClientTestBase, IDisposable
{
    protected RenderTestBase()
    {
        ResourcesDir = Path.Combine(PersistentData, "Resources");
        Directory.CreateDirectory(ResourcesDir);
        BuiltinResources.AddRoot(ResourcesDir);
        Device = new RecordingGraphicsDevice { Recording = true, DeviceType = GraphicsDeviceType.OpenGLCore };
        ResetStatics();
        GraphicsDevice.Current = Device;
        SystemInfo.Provider = Machine;
        EmulatorDetector.Probe = Probe;
        Probe.ProcessorType = "ARMv8 Processor";
    }

    protected string ResourcesDir { get; }

    protected RecordingGraphicsDevice Device { get; }

    protected FakeMachine Machine { get; } = new();

    protected FakeEmulatorProbe Probe { get; } = new();

    protected SettingsStore Store => SettingsStore.Default;

    protected void WriteResource(string name, string text) => File.WriteAllText(Path.Combine(ResourcesDir, name + ".json"), text);

    protected RenderPipelineAsset UsePipeline(params RendererFeature[] features)
    {
        var asset = new RenderPipelineAsset(features);
        GraphicsSettings.currentRenderPipeline = asset;
        RenderLoop.Attach(Loop);
        return asset;
    }

    public new void Dispose()
    {
        GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
        base.Dispose();
        BuiltinResources.RemoveRoot(ResourcesDir);
        ResetStatics();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        ScreenSpaceAmbientOcclusion.ClearRegistry();
        EffectGrabPass.Instances.Clear();
        ExternalRTProvider.GetCurrentRT = null;
        EmulatorDetector.ClearCache();
        EmulatorDetector.Probe = new DeviceEmulatorProbe();
        Gpu_Config.ResetInstance();
        GameGradingManager.DebugSwitchAtCreation = false;
        GameGradingManager.IsDedicatedServer = static () => false;
        GameGradingManager.DestroyInstance();
    }
}
