/*
 * Load stage of a ResourceBase, whose Unload acts only on Loaded.
 */
namespace Client.Framework.ResourceBundles;

public enum enResourceState
{
    Unload = 0,
    Loading = 1,
    Loaded = 2,
}
