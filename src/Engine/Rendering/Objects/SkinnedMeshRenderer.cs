using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Draws <see cref="sharedMesh"/> deformed by <see cref="bones"/>. Each vertex of the mesh carries up to four bone
/// influences (<see cref="Mesh.boneWeights"/>, normalised here should they not sum to 1); bone j moves it by
/// <c>bindposes[j] × bones[j].LocalToWorld × (this renderer's world-to-local)</c>, so the deformed vertices are in
/// this renderer's own space and every pass that draws the renderer (lit, shadow caster, renderer lists, features)
/// draws the deformed mesh at this object's transform through <see cref="Renderer.DrawMesh"/>.
/// <para>Timing: skinning runs on the CPU once per frame at the start of the render stage, before any camera culls,
/// into a mesh this renderer owns; bones posed by animators and late hooks are therefore seen that frame. With
/// <see cref="updateWhenOffscreen"/> off, a renderer whose last <see cref="bounds"/> lie outside every enabled camera
/// whose culling mask holds its layer is not skinned that frame (it keeps its last pose).</para>
/// <para>Bounds: <see cref="bounds"/> are the box of the last skinned vertices, carried by the object's current
/// transform; before the first skinning, the shared mesh's box.</para>
/// <para>Bad data: a bone index past <see cref="bones"/>, or naming a missing bone or one without a bind pose, uses
/// the root instead, with one warning per renderer: the skin matrix of <see cref="rootBone"/> when it is one of
/// the bones, else this renderer's own placement (the vertex stays as in the mesh). So does a vertex whose weights
/// sum to zero, without a warning. A mesh without one bone weight per vertex, or a renderer without bones, draws
/// the shared mesh undeformed.</para>
/// Main thread only; steady-state skinning allocates nothing.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _source;
    private int _sourceVersion = -1;
    private Mesh? _skinned;
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private Bounds _localBounds;
    private bool _hasPose;
    private bool _warnedBadBone;

    /// <summary>The bones, indexed by the mesh's bone indices; null entries count as missing.</summary>
    public Transform?[] bones { get; set; } = Array.Empty<Transform?>();

    /// <summary>The bone that vertices with a bad bone index follow; usually the top of the chain.</summary>
    public Transform? rootBone { get; set; }

    /// <summary>The undeformed mesh: positions, normals, bone weights and bind poses; it is never written.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (!DestroyedFlag) AssetMemory.Swap(_sharedMesh, value);
            _sharedMesh = value;
        }
    }

    private Mesh? _sharedMesh;

    private protected override void DropMesh() => AssetMemory.Drop(_sharedMesh);

    /// <summary>Skin even while no camera sees the last bounds (off by default).</summary>
    public bool updateWhenOffscreen { get; set; }

    /// <summary>Frames this renderer was skinned in (diagnostics and tests).</summary>
    public int SkinCount { get; private set; }

    public override Bounds bounds
    {
        get
        {
            if (_hasPose && _skinned != null) return _localBounds.Transformed(Transform.LocalToWorld);
            return sharedMesh == null ? new Bounds(Transform.Position, default) : sharedMesh.bounds.Transformed(Transform.LocalToWorld);
        }
    }

    /// <summary>The deformed mesh once skinned; the shared mesh before that or when it cannot be skinned.</summary>
    public override Mesh? DrawMesh => CanSkin(sharedMesh) && _hasPose ? _skinned : sharedMesh;

    protected override void OnEnable()
    {
        base.OnEnable();
        Skinning.For(Loop).Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Skinning.Find(Loop)?.Remove(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Skinning.Find(Loop)?.Remove(this);
        Mesh.Destroy(_skinned);
        _skinned = null;
    }

    private bool CanSkin(Mesh? mesh) => mesh != null && bones.Length > 0 && mesh.vertices.Length > 0 && mesh.boneWeights.Length == mesh.vertices.Length;

    /// <summary>Deforms the shared mesh by the bones' current placement now.</summary>
    public void Skin()
    {
        var mesh = sharedMesh;
        if (!CanSkin(mesh))
        {
            _hasPose = false;
            return;
        }
        EnsureTarget(mesh!);
        var boneCount = bones.Length;
        var bad = FillSkinMatrices(mesh!, boneCount);

        var src = mesh!.vertices;
        var srcNormals = mesh.normals;
        var hasNormals = srcNormals.Length == src.Length;
        var weights = mesh.boneWeights;
        var skin = _skin;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < src.Length; i++)
        {
            ref readonly var w = ref weights[i];
            var sum = w.weight0 + w.weight1 + w.weight2 + w.weight3;
            Matrix4x4 m;
            if (!(sum > 0))
            {
                m = skin[boneCount];
            }
            else
            {
                var inv = 1f / sum;
                m = skin[Slot(w.boneIndex0, boneCount, ref bad)] * (w.weight0 * inv);
                if (w.weight1 != 0) m += skin[Slot(w.boneIndex1, boneCount, ref bad)] * (w.weight1 * inv);
                if (w.weight2 != 0) m += skin[Slot(w.boneIndex2, boneCount, ref bad)] * (w.weight2 * inv);
                if (w.weight3 != 0) m += skin[Slot(w.boneIndex3, boneCount, ref bad)] * (w.weight3 * inv);
            }
            var p = Vector3.Transform(src[i], m);
            _positions[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(srcNormals[i], m);
                var len = n.LengthSquared();
                _normals[i] = len > 1e-20f ? n / MathF.Sqrt(len) : srcNormals[i];
            }
        }
        _localBounds = Bounds.FromMinMax(min, max);
        _skinned!.UpdateVertices(_localBounds);
        _hasPose = true;
        SkinCount++;
        if (bad && !_warnedBadBone)
        {
            _warnedBadBone = true;
            EngineLog.Warning($"SkinnedMeshRenderer {Name}: mesh '{mesh.name}' names a bone index past its {boneCount} bones, a missing bone or one without a bind pose; those vertices follow the root");
        }
    }

    private static int Slot(int index, int boneCount, ref bool bad)
    {
        if ((uint)index < (uint)boneCount) return index;
        bad = true;
        return boneCount;
    }

    /// <summary>One skin matrix per bone, then the root's at <paramref name="boneCount"/>; a bone that cannot move its vertices takes the root's and marks the frame bad.</summary>
    private bool FillSkinMatrices(Mesh mesh, int boneCount)
    {
        if (_skin.Length != boneCount + 1) _skin = new Matrix4x4[boneCount + 1];
        Matrix4x4.Invert(Transform.LocalToWorld, out var worldToLocal);
        var bindposes = mesh.bindposes;
        var rootSlot = -1;
        var missing = false;
        for (var j = 0; j < boneCount; j++)
        {
            var bone = bones[j];
            if (bone == null || bone.SceneObject.IsDestroyed || j >= bindposes.Length)
            {
                missing = true;
                continue;
            }
            _skin[j] = bindposes[j] * bone.LocalToWorld * worldToLocal;
            if (rootSlot < 0 && ReferenceEquals(bone, rootBone)) rootSlot = j;
        }
        _skin[boneCount] = rootSlot >= 0 ? _skin[rootSlot] : Matrix4x4.Identity;
        if (!missing) return false;
        for (var j = 0; j < boneCount; j++)
        {
            var bone = bones[j];
            if (bone == null || bone.SceneObject.IsDestroyed || j >= bindposes.Length) _skin[j] = _skin[boneCount];
        }
        return true;
    }

    private void EnsureTarget(Mesh mesh)
    {
        if (ReferenceEquals(_source, mesh) && _sourceVersion == mesh.Version && _skinned != null) return;
        _source = mesh;
        _sourceVersion = mesh.Version;
        var count = mesh.vertices.Length;
        _positions = (Vector3[])mesh.vertices.Clone();
        _normals = mesh.normals.Length == count ? (Vector3[])mesh.normals.Clone() : Array.Empty<Vector3>();
        _skinned ??= new Mesh();
        _skinned.name = mesh.name + " (Skinned)";
        _skinned.vertices = _positions;
        _skinned.normals = _normals;
        _skinned.uv = mesh.uv;
        _skinned.colors = mesh.colors;
        _skinned.subMeshCount = mesh.subMeshCount;
        for (var s = 0; s < mesh.subMeshCount; s++) _skinned.SetIndices(mesh.GetIndices(s), mesh.GetTopology(s), s);
    }

    private static readonly LoopLocal<SkinningStage> Skinning = new(static loop => new SkinningStage(loop));

    /// <summary>The enabled skinned renderers of one loop and the render-stage work that skins them before the cameras.</summary>
    private sealed class SkinningStage
    {
        /// <summary>Before the render loop's own camera work (order 0) and anything a feature attaches at the stage.</summary>
        public const int Order = -1_000_000;

        private readonly EngineLoop _loop;
        private readonly List<SkinnedMeshRenderer> _renderers = new();
        private readonly List<Camera> _cameras = new();
        private System.Numerics.Plane[][] _planes = Array.Empty<System.Numerics.Plane[]>();
        private readonly Action _run;
        private bool _attached;

        public SkinningStage(EngineLoop loop)
        {
            _loop = loop;
            _run = Run;
        }

        public void Add(SkinnedMeshRenderer r)
        {
            if (!_renderers.Contains(r)) _renderers.Add(r);
            if (_attached) return;
            _attached = true;
            _loop.Attach(FrameStage.Render, _run, Order);
        }

        public void Remove(SkinnedMeshRenderer r) => _renderers.Remove(r);

        private void Run()
        {
            if (_renderers.Count == 0) return;
            FillCameras();
            for (var i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                try
                {
                    if (r.updateWhenOffscreen || !r._hasPose || SeenByAny(r)) r.Skin();
                }
                catch (Exception ex)
                {
                    _loop.Report(ex);
                }
            }
        }

        private void FillCameras()
        {
            _cameras.Clear();
            var all = Camera.GetAll(_loop);
            for (var i = 0; i < all.Count; i++)
                if (all[i].IsActiveAndEnabled) _cameras.Add(all[i]);
            if (_planes.Length < _cameras.Count)
            {
                var grown = new System.Numerics.Plane[Math.Max(4, _cameras.Count * 2)][];
                Array.Copy(_planes, grown, _planes.Length);
                for (var i = _planes.Length; i < grown.Length; i++) grown[i] = new System.Numerics.Plane[6];
                _planes = grown;
            }
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                FrustumPlanes.Fill(c.worldToCameraMatrix * c.ProjectionFor(c.aspect), _planes[i]);
            }
        }

        private bool SeenByAny(SkinnedMeshRenderer r)
        {
            var layer = r.SceneObject.Layer;
            var b = r.bounds;
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].CullsLayer(layer)) continue;
                if (FrustumPlanes.TestPlanesAABB(_planes[i], b)) return true;
            }
            return false;
        }
    }
}
