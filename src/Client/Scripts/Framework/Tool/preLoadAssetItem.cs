namespace Client.Framework;

/// <summary>One asset of <see cref="ModulePreloadAssets"/>: its path and whether it goes into an object pool.</summary>
public sealed class preLoadAssetItem
{
    public string assetPath = "";
    public bool isPool = true;
}
