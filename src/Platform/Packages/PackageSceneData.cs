/*
 * Adapts a package asset handle to ISceneData, reading the handle's current state on each access.
 */
using Engine.Templates;

namespace Platform.Packages;

/// <summary>A scene's data loaded as a package asset of type <see cref="SceneAsset"/>.</summary>
internal sealed class PackageSceneData : ISceneData
{
    private readonly AssetHandle _handle;

    public PackageSceneData(AssetHandle handle) => _handle = handle;

    public bool IsDone => _handle.IsDone;

    public SceneAsset? Asset => _handle.Status == OpStatus.Succeeded ? _handle.Asset as SceneAsset : null;

    /// <summary>
    /// A load that succeeded with another asset type leaves Asset null, so that mismatch gets its
    /// own message.
    /// </summary>
    public string Error => _handle.Status == OpStatus.Succeeded && Asset == null ? $"asset {_handle.AssetPath} is not a scene" : _handle.LastError;

    public void Release() => _handle.Release();
}
