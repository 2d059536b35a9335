using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Scene;
using Engine.Templates;

namespace Platform.Packages;

/// <summary>
/// Builds the scenes that packages load (<see cref="Package.LoadSceneAsync"/>) from their decoded
/// <see cref="SceneAsset"/>: a new scene of the current loop's <see cref="SceneList"/>, added only when the whole build
/// succeeds (<see cref="SceneAsset.Instantiate"/>). An additive build leaves the active scene as it is; a single one
/// makes the new scene active and begins unloading the others. While it builds, an asset address in a field
/// (mesh, material, texture, sprite, template, clip, controller) is looked up in the package first, loaded
/// synchronously and held by the scene until the scene's objects are destroyed on unload; an address the package
/// does not hold falls through to the engine's own libraries. The client registers one as
/// <see cref="PackageSystem.SceneBuilder"/> at start. Main thread.
/// </summary>
public class SceneAssetBuilder
{
    private readonly ConditionalWeakTable<Engine.Scene.Scene, List<AssetHandle>> _held = new();
    private readonly ConditionalWeakTable<SceneList, object> _watched = new();

    /// <summary>Asset handles the scene holds (diagnostics and tests).</summary>
    public int HeldAssetCount(Engine.Scene.Scene scene) => _held.TryGetValue(scene, out var list) ? list.Count : 0;

    /// <summary>The built scene, or null with the reason in <paramref name="error"/>; <paramref name="package"/> is the one it loaded from (none for other sources).</summary>
    public virtual Engine.Scene.Scene? Build(Package? package, SceneAsset asset, bool additive, out string? error)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var scenes = EngineLoop.RequireCurrent().Scenes;
        var handles = new List<AssetHandle>();
        Engine.Scene.Scene? scene;
        using (package == null ? null : TemplateAssets.PushScope((type, address) => FromPackage(package, type, address, handles)))
            scene = asset.Instantiate(scenes, single: !additive, out error);
        if (scene == null || handles.Count == 0)
        {
            foreach (var h in handles) h.Release();
            return scene;
        }
        _held.AddOrUpdate(scene, handles);
        if (!_watched.TryGetValue(scenes, out _))
        {
            _watched.Add(scenes, this);
            scenes.sceneUnloaded += ReleaseHeld;
        }
        return scene;
    }

    private void ReleaseHeld(Engine.Scene.Scene scene)
    {
        if (!_held.TryGetValue(scene, out var handles)) return;
        _held.Remove(scene);
        foreach (var h in handles) h.Release();
    }

    private static object? FromPackage(Package package, Type type, string address, List<AssetHandle> handles)
    {
        if (!package.Contains(address)) return null;
        var loadType = type == typeof(Engine.Rendering.Texture) ? typeof(Engine.Rendering.Texture2D) : type;
        if (!AssetDecoders.CanDecode(loadType, address)) return null;
        var handle = package.LoadSync(address, loadType);
        if (handle.Status != OpStatus.Succeeded)
        {
            Engine.Logging.EngineLog.Error($"scene asset {address} did not load from package {package.Name}: {handle.LastError}");
            return null;
        }
        handles.Add(handle);
        return handle.Asset;
    }
}
