/*
 * Wraps one asset address with its load state and content. Both load methods go through the
 * ResourceManager's reuse cache, so two instances with the same address share one cached handle,
 * and Unload drops only this object's reference to the content while the manager keeps the handle.
 */
using Engine.IO;

namespace Client.Framework.ResourceBundles;

/// <summary>A named resource loaded through <see cref="ResourceManager"/> as a reusable load; text becomes raw bytes on sync loads. Main thread only.</summary>
public class ResourceBase
{
    protected int m_key;
    protected string m_name;
    protected string m_fullPathInResources;
    protected string? m_fullPathInResourcesWithoutExtension;
    protected string? rsesourceExtensionName;
    protected string? m_fileFullPathInResources;
    protected Type m_contentType;
    protected enResourceState m_state;
    protected bool m_unloadBelongedAssetBundleAfterLoaded;
    protected object? m_content;

    public ResourceBase(int keyHash, string fullPathInResources, Type contentType, bool unloadBelongedAssetBundleAfterLoaded)
    {
        m_key = keyHash;
        // The address is lower-cased but the name keeps its case: "UI/Icon.png" gives the address
        // "ui/icon.png" and the name "Icon".
        m_fullPathInResources = fullPathInResources.ToLowerInvariant();
        m_name = Path.GetFileNameWithoutExtension(fullPathInResources);
        m_contentType = contentType;
        m_unloadBelongedAssetBundleAfterLoaded = unloadBelongedAssetBundleAfterLoaded;
        m_state = enResourceState.Unload;
    }

    public int key => m_key;

    public bool unloadBelongedAssetBundleAfterLoaded => m_unloadBelongedAssetBundleAfterLoaded;

    public object? content => m_content;

    public object? Content => m_content;

    public string Name => m_name;

    public enResourceState State => m_state;

    public void SyncLoadAsset()
    {
        m_content = ResourceManager.GetInstance().LoadAssetSync(m_fullPathInResources, m_contentType, true);
        // Loaded means that the load has ended; content is null when the manager could not supply
        // the asset.
        m_state = enResourceState.Loaded;
        if (m_content is TextAsset text) m_content = new BinaryObject { data = text.Bytes };
    }

    public void AsyncLoadAsset(Action<ResourceBase, float>? callback)
    {
        // Set before the request, because a cached asset runs the completion inside this call and
        // must leave the state at Loaded.
        m_state = enResourceState.Loading;
        ResourceManager.GetInstance().LoadAssetAsync(m_fullPathInResources, m_contentType, (object? asset, float progress) =>
        {
            m_content = asset;
            m_state = enResourceState.Loaded;
            callback?.Invoke(this, progress);
        }, true);
    }

    public void Unload()
    {
        // A load in progress is not cancelled; its completion still sets the content.
        if (m_state != enResourceState.Loaded) return;
        m_content = null;
        m_state = enResourceState.Unload;
    }
}
