namespace Client.Framework;

/// <summary>A list of asset paths a module preloads; edited as data, read by the gameplay code.</summary>
public sealed class ModulePreloadAssets
{
    public List<preLoadAssetItem> assets = new();
}
