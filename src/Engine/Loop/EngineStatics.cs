using Engine.Device;
using Engine.Diagnostics;
using Engine.IO;
using Engine.Logging;
using Engine.Rendering;
using Engine.Settings;
using Engine.Templates;

namespace Engine.Loop;

/// <summary>
/// The one reset of the engine's process-wide state. World state (objects, registries of cameras, lights,
/// renderers, volumes, event systems, command buffers, requests in flight) belongs to an <see cref="EngineLoop"/>
/// and goes with it; what stays process-wide is settings and service seams: <see cref="Screen"/> (outside a loop),
/// <see cref="QualitySettings"/>, <see cref="RenderSettings"/>' ambient colour, the physics settings, shader
/// globals and registered shaders, the render pipeline and graphics device, system and platform info, the app
/// folders and command line, built-in resource roots, the default settings store, asset registries and template
/// resolvers, layer names, profiler counts, the registered image decoder and the log switch. <see cref="Reset"/> puts every one of them back to
/// its start value; every test fixture calls it before (and after) each test. A layer above the engine whose static type
/// holds such state registers its own reset with <see cref="Register"/> from that type's static constructor, so a
/// type never used has nothing to reset. Main thread only; log sinks are left to the caller.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> Registered = new();

    /// <summary>Adds the reset of a process-wide state held outside the engine; it runs in every later <see cref="Reset"/>.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Registered) Registered.Add(reset);
    }

    public static void Reset()
    {
        Screen.Reset();
        QualitySettings.Reset();
        RenderDebugUI.Reset();
        RenderSettings.Reset();
        Engine.Physics.Physics.ResetSettings();
        Shader.ResetGlobalState();
        MainLightShadowCasterPass.ResetOverrides();
        ShaderVariantCollection.Warmer = null;
        GraphicsSettings.currentRenderPipeline = null;
        GraphicsDevice.Current = new RecordingGraphicsDevice();
        GraphicsDevice.ActiveColorSpace = ColorSpace.Gamma;
        SystemInfo.Reset();
        PlatformInfo.Reset();
        AndroidBridge.Current = new DesktopAndroidBridge();
        AppPaths.Reset();
        CommandLine.Reset();
        BuiltinResources.ResetRoots();
        SettingsStore.ResetDefault();
        UnusedAssets.Reset();
        AssetRegistries.ClearAll();
        Engine.Scene.Layers.ResetNames();
        TemplateAssets.Reset();
        ProfilerMarker.ResetCounts();
        SpriteAtlasManager.Reset();
        ImageDecoders.Reset();
        EngineLog.Enabled = true;
        Action[] registered;
        lock (Registered) registered = Registered.ToArray();
        foreach (var reset in registered) reset();
    }
}
