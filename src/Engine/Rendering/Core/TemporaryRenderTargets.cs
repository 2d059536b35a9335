namespace Engine.Rendering;

/// <summary>
/// The temporary targets of command buffers, by property id. Released targets go back to a free list and are
/// never destroyed while the renderer lives, so a global texture still bound to one stays valid. A request takes a
/// free target of the same shape before it makes a new one. Main thread only.
/// </summary>
public sealed class TemporaryRenderTargets
{
    private readonly Dictionary<int, RenderTexture> _active = new();
    private readonly List<RenderTexture> _free = new();
    private readonly List<int> _releaseScratch = new();

    public int ActiveCount => _active.Count;

    public int FreeCount => _free.Count;

    public RenderTexture Get(int nameId, in RenderTextureDescriptor descriptor, FilterMode filter)
    {
        if (_active.TryGetValue(nameId, out var held))
        {
            if (held.Descriptor == descriptor)
            {
                held.FilterMode = filter;
                return held;
            }
            _active.Remove(nameId);
            _free.Add(held);
        }

        RenderTexture? rt = null;
        for (var i = 0; i < _free.Count; i++)
        {
            if (_free[i].Descriptor != descriptor) continue;
            rt = _free[i];
            _free.RemoveAt(i);
            break;
        }
        rt ??= new RenderTexture(descriptor) { WrapMode = TextureWrapMode.Clamp };
        rt.Name = Shader.IdToName(nameId);
        rt.FilterMode = filter;
        rt.Create();
        _active[nameId] = rt;
        return rt;
    }

    /// <summary>The target held under <paramref name="nameId"/>, or null.</summary>
    public RenderTexture? Find(int nameId) => _active.TryGetValue(nameId, out var rt) ? rt : null;

    public void Release(int nameId)
    {
        if (!_active.Remove(nameId, out var rt)) return;
        _free.Add(rt);
    }

    /// <summary>Releases every target still held (the end of a camera).</summary>
    public void ReleaseAll()
    {
        if (_active.Count == 0) return;
        _releaseScratch.Clear();
        foreach (var kv in _active) _releaseScratch.Add(kv.Key);
        foreach (var id in _releaseScratch) Release(id);
    }

    /// <summary>Destroys every target, held or free (renderer teardown).</summary>
    public void DestroyAll()
    {
        foreach (var kv in _active) RenderTexture.Destroy(kv.Value);
        foreach (var rt in _free) RenderTexture.Destroy(rt);
        _active.Clear();
        _free.Clear();
    }
}
