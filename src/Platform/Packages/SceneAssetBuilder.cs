using Engine.Loop;
using Engine.Templates;

namespace Platform.Packages;

/// <summary>
/// Builds the scenes that packages load (<see cref="Package.LoadSceneAsync"/>) from their decoded
/// <see cref="SceneAsset"/>: a new scene of the current loop's <see cref="Engine.Scene.SceneList"/>, added only when the
/// whole build succeeds (<see cref="SceneAsset.Instantiate"/>). An additive build leaves the active scene as it
/// is; a single one makes the new scene active and begins unloading the others. The client registers one as
/// <see cref="PackageSystem.SceneBuilder"/> at start. Main thread.
/// </summary>
public class SceneAssetBuilder
{
    /// <summary>The built scene, or null with the reason in <paramref name="error"/>; <paramref name="package"/> is the one it loaded from (none for other sources).</summary>
    public virtual Engine.Scene.Scene? Build(Package? package, SceneAsset asset, bool additive, out string? error)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return asset.Instantiate(EngineLoop.RequireCurrent().Scenes, single: !additive, out error);
    }
}
