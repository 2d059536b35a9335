using Engine.Geometry;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that draw their object. <see cref="SortingOrder"/> orders renderers of one sorting
/// layer (and, in the 3D pipeline, of one render queue): higher draws later, on top. Renderers the 3D pipeline
/// draws supply <see cref="DrawMesh"/> and their world <see cref="bounds"/>. <see cref="sharedMaterials"/> may be
/// shared between renderers; <see cref="materials"/> gives this renderer its own copies on first use and draws with
/// them from then on. Enabled renderers on active objects are listed per loop (<see cref="ActiveIn"/>), which the
/// render loop walks without allocating.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly Engine.Loop.LoopLocal<List<Renderer>> Active = new(static _ => new List<Renderer>());
    private static readonly List<Renderer> None = new();
    private Material[] _shared = Array.Empty<Material>();
    private Material[]? _instances;

    public int SortingOrder { get; set; }

    /// <summary>Set once the warning about materials past the mesh's sub-meshes was given.</summary>
    internal bool WarnedExtraMaterials;

    /// <summary>Enabled renderers on active objects of the current loop, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> ActiveRenderers => Active.Current ?? None;

    /// <summary>Enabled renderers on active objects of <paramref name="loop"/>, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> ActiveIn(Engine.Loop.EngineLoop loop) => Active.Find(loop) ?? None;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    public uint renderingLayerMask { get; set; } = 1;

    public Material[] sharedMaterials
    {
        get => _shared;
        set
        {
            var next = value ?? Array.Empty<Material>();
            if (!DestroyedFlag)
            {
                foreach (var m in next) AssetMemory.Hold(m);
                DropMaterials();
            }
            _shared = next;
            _instances = null;
        }
    }

    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => sharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own material copies, made from the shared ones at the first read.</summary>
    public Material[] materials
    {
        get
        {
            if (_instances == null)
            {
                _instances = new Material[_shared.Length];
                for (var i = 0; i < _shared.Length; i++) _instances[i] = new Material(_shared[i]) { name = _shared[i].name + " (Instance)" };
                if (!DestroyedFlag)
                    foreach (var m in _instances) AssetMemory.Hold(m);
            }
            return _instances;
        }
    }

    public Material? material => materials.Length > 0 ? materials[0] : null;

    /// <summary>The materials drawn: the instances once made, else the shared ones.</summary>
    public Material[] DrawnMaterials => _instances ?? _shared;

    /// <summary>The world-space box around what is drawn, as of now; a point at the object for renderers without geometry.</summary>
    public virtual Bounds bounds => new(Transform.Position, default);

    /// <summary>The geometry the 3D pipeline draws, or null for renderers it does not draw.</summary>
    public virtual Mesh? DrawMesh => null;

    protected override void OnEnable()
    {
        var active = Active.For(Loop);
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable() => Active.Find(Loop)?.Remove(this);

    protected override void OnDestroyed() => Active.Find(Loop)?.Remove(this);

    internal override void ReleaseHolds()
    {
        DropMaterials();
        DropMesh();
    }

    /// <summary>Lets go of the mesh this renderer holds for <see cref="AssetMemory"/>, when it holds one; called once, as it is destroyed.</summary>
    private protected virtual void DropMesh()
    {
    }

    private void DropMaterials()
    {
        foreach (var m in _shared) AssetMemory.Drop(m);
        if (_instances != null)
            foreach (var m in _instances) AssetMemory.Drop(m);
    }
}
