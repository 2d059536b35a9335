using System.Numerics;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// Geometry made at run time: positions, normals, one set of texture coordinates, optional per-vertex colours
/// and an index list drawn as triangles or lines. Every change raises <see cref="Version"/>, which the device compares to re-upload.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();

    public string name { get; set; } = "";

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    public Vector2[] uv
    {
        get => _uv;
        set
        {
            _uv = value ?? Array.Empty<Vector2>();
            Version++;
        }
    }

    /// <summary>Per-vertex colours; empty (or of another length than the vertices) means white.</summary>
    public Color[] colors
    {
        get => _colors;
        set
        {
            _colors = value ?? Array.Empty<Color>();
            Version++;
        }
    }

    /// <summary>The index list as triangles (three per face); setting it makes the topology triangles.</summary>
    public int[] triangles
    {
        get => Topology == MeshTopology.Triangles ? _indices : Array.Empty<int>();
        set => SetIndices(value, MeshTopology.Triangles);
    }

    public int[] Indices => _indices;

    public MeshTopology Topology { get; private set; } = MeshTopology.Triangles;

    public Bounds bounds { get; private set; }

    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The device's uploaded buffers, made on first draw.</summary>
    public object? NativeData { get; set; }

    public static bool IsAlive(Mesh? mesh) => mesh != null && !mesh.IsDestroyed;

    public void SetIndices(int[] indices, MeshTopology topology, int submesh = 0)
    {
        _indices = indices ?? Array.Empty<int>();
        Topology = topology;
        Version++;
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

    /// <summary>Flat per-vertex normals from the triangles (each vertex takes the sum of its faces' normals).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        if (Topology == MeshTopology.Triangles)
            for (var i = 0; i + 2 < _indices.Length; i += 3)
            {
                int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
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
