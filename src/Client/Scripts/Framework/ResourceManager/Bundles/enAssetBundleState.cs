/*
 * Loading starts only from Unload; unloading acts only on Loaded.
 */
namespace Client.Framework.ResourceBundles;

public enum enAssetBundleState
{
    Unload = 0,
    Loading = 1,
    Loaded = 2,
}
