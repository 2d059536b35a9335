using System.Numerics;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// Geometry: positions, normals, one set of texture coordinates, optional vertex colours and bone weights with
/// bind poses, and one or more sub-meshes, each an index list drawn as triangles or lines (sub-mesh i draws with
/// the renderer's material i). <see cref="Indices"/> and <see cref="Topology"/> are sub-mesh 0's; the bounds
/// cover every vertex, so every sub-mesh. Every change raises <see cref="Version"/>, which the device compares to
/// re-upload. Loaded from ".mesh" files by <see cref="MeshFile"/>. Main thread only.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    private readonly List<(int[] Indices, MeshTopology Topology)> _subMeshes = new() { (Array.Empty<int>(), MeshTopology.Triangles) };

    public string name { get; set; } = "";

    /// <summary>Holders counted by <see cref="AssetMemory"/>.</summary>
    internal int UseCount;

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            Changed();
        }
    }

    public Vector2[] uv
    {
        get => _uv;
        set
        {
            _uv = value ?? Array.Empty<Vector2>();
            Changed();
        }
    }

    /// <summary>Vertex colours, one per vertex or none.</summary>
    public Color[] colors
    {
        get => _colors;
        set
        {
            _colors = value ?? Array.Empty<Color>();
            Changed();
        }
    }

    /// <summary>Up to four bone influences per vertex, one entry per vertex or none.</summary>
    public BoneWeight[] boneWeights
    {
        get => _boneWeights;
        set
        {
            _boneWeights = value ?? Array.Empty<BoneWeight>();
            Changed();
        }
    }

    /// <summary>Per bone, the inverse of its placement in the mesh's space when the mesh was bound.</summary>
    public Matrix4x4[] bindposes
    {
        get => _bindposes;
        set
        {
            _bindposes = value ?? Array.Empty<Matrix4x4>();
            Changed();
        }
    }

    /// <summary>
    /// Sub-mesh 0's index list when it is triangles (three per face), else empty; setting it leaves one sub-mesh,
    /// of triangles.
    /// </summary>
    public int[] triangles
    {
        get => Topology == MeshTopology.Triangles ? Indices : Array.Empty<int>();
        set
        {
            subMeshCount = 1;
            SetIndices(value, MeshTopology.Triangles);
        }
    }

    /// <summary>Sub-mesh 0's index list.</summary>
    public int[] Indices => _subMeshes[0].Indices;

    /// <summary>Sub-mesh 0's topology.</summary>
    public MeshTopology Topology => _subMeshes[0].Topology;

    /// <summary>The number of sub-meshes, at least 1; growing adds empty triangle lists, shrinking drops the last ones.</summary>
    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            var count = Math.Max(1, value);
            if (count == _subMeshes.Count) return;
            if (count < _subMeshes.Count) _subMeshes.RemoveRange(count, _subMeshes.Count - count);
            while (_subMeshes.Count < count) _subMeshes.Add((Array.Empty<int>(), MeshTopology.Triangles));
            Changed();
        }
    }

    /// <summary>The index list of <paramref name="submesh"/>; a sub-mesh out of range is a programming error and throws.</summary>
    public int[] GetIndices(int submesh = 0) => _subMeshes[CheckSubMesh(submesh)].Indices;

    public MeshTopology GetTopology(int submesh = 0) => _subMeshes[CheckSubMesh(submesh)].Topology;

    public Bounds bounds { get; private set; }

    /// <summary>Raised by every change; the device re-uploads a mesh whose version differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Raised by every change except <see cref="UpdateVertices"/>: while it stays the same, only positions and
    /// normals changed, and the device may refresh those buffers in place.
    /// </summary>
    public int LayoutVersion { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The device's uploaded buffers, made on first draw.</summary>
    public object? NativeData { get; set; }

    public static bool IsAlive(Mesh? mesh) => mesh != null && !mesh.IsDestroyed;

    /// <summary>Sets the index list and topology of <paramref name="submesh"/>, which must be below <see cref="subMeshCount"/>.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int submesh = 0)
    {
        _subMeshes[CheckSubMesh(submesh)] = (indices ?? Array.Empty<int>(), topology);
        Changed();
    }

    private int CheckSubMesh(int submesh) =>
        (uint)submesh < (uint)_subMeshes.Count
            ? submesh
            : throw new ArgumentOutOfRangeException(nameof(submesh), submesh, $"mesh '{name}' has {_subMeshes.Count} sub-meshes");

    /// <summary>
    /// Marks the current <see cref="vertices"/> and <see cref="normals"/> arrays as rewritten in place (same arrays,
    /// same lengths) and sets <see cref="bounds"/>; the layout is unchanged. The skinning path uses it every frame,
    /// so it allocates nothing.
    /// </summary>
    public void UpdateVertices(in Bounds localBounds)
    {
        bounds = localBounds;
        Version++;
    }

    private void Changed()
    {
        Version++;
        LayoutVersion++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Flat per-vertex normals from the triangles of every sub-mesh (each vertex takes the sum of its faces' normals).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var (indices, topology) in _subMeshes)
        {
            if (topology != MeshTopology.Triangles) continue;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    public static void Destroy(Mesh? mesh)
    {
        if (mesh == null || mesh.IsDestroyed) return;
        GraphicsDevice.Current.ReleaseMesh(mesh);
        mesh.IsDestroyed = true;
    }

    public override string ToString() => name;
}
