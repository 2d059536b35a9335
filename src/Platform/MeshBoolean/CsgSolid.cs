using System.Numerics;
using Engine.Rendering;

namespace Platform.MeshBoolean;

/// <summary>
/// A solid as a list of outward-facing polygons in world space, each with a material index. Made from a mesh's
/// triangles (<see cref="FromMesh"/>, sub-mesh i taking material index offset + i) and turned back into a mesh
/// with one sub-mesh per material used (<see cref="ToMesh"/>). Not thread-safe.
/// </summary>
public sealed class CsgSolid
{
    public CsgSolid(List<CsgPolygon> polygons) => Polygons = polygons ?? throw new ArgumentNullException(nameof(polygons));

    public List<CsgPolygon> Polygons { get; }

    /// <summary>
    /// The triangles of every triangle sub-mesh of <paramref name="mesh"/>, placed by <paramref name="localToWorld"/>.
    /// Degenerate triangles and indices outside the vertex list are skipped.
    /// </summary>
    public static CsgSolid FromMesh(Mesh mesh, Matrix4x4 localToWorld, int materialOffset = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var polygons = new List<CsgPolygon>();
        var positions = mesh.vertices;
        var normals = mesh.normals;
        var uvs = mesh.uv;
        var normalMatrix = Matrix4x4.Invert(localToWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var world = new CsgVertex[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var n = normals.Length == positions.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.Zero;
            if (n.LengthSquared() > 0) n = Vector3.Normalize(n);
            world[i] = new CsgVertex(Vector3.Transform(positions[i], localToWorld), n, uvs.Length == positions.Length ? uvs[i] : Vector2.Zero);
        }
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            if (mesh.GetTopology(s) != MeshTopology.Triangles) continue;
            var indices = mesh.GetIndices(s);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if ((uint)a >= world.Length || (uint)b >= world.Length || (uint)c >= world.Length) continue;
                if (CsgPolygon.FromTriangle(world[a], world[b], world[c], materialOffset + s) is { } polygon) polygons.Add(polygon);
            }
        }
        return new CsgSolid(polygons);
    }

    /// <summary>The triangle count the solid would have as a mesh (each polygon fanned out).</summary>
    public int TriangleCount => Polygons.Sum(p => p.Vertices.Length - 2);

    /// <summary>
    /// A mesh of the polygons, fanned into triangles, in the space that <paramref name="worldToLocal"/> maps to;
    /// sub-mesh i holds the polygons of <paramref name="materials"/>[i] (the material indices in use, ascending).
    /// Polygons keep their normals; a corner without one takes its polygon's plane normal.
    /// </summary>
    public Mesh ToMesh(Matrix4x4 worldToLocal, out int[] materials)
    {
        materials = Polygons.Select(p => p.Material).Distinct().OrderBy(m => m).ToArray();
        var normalMatrix = Matrix4x4.Invert(worldToLocal, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var lists = materials.Select(_ => new List<int>()).ToArray();
        foreach (var polygon in Polygons)
        {
            var list = lists[Array.IndexOf(materials, polygon.Material)];
            var first = positions.Count;
            foreach (var v in polygon.Vertices)
            {
                positions.Add(Vector3.Transform(v.Position, worldToLocal));
                var n = v.Normal.LengthSquared() > 0 ? v.Normal : polygon.Plane.Normal;
                n = Vector3.TransformNormal(n, normalMatrix);
                normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(v.Uv);
            }
            for (var i = 2; i < polygon.Vertices.Length; i++)
            {
                list.Add(first);
                list.Add(first + i - 1);
                list.Add(first + i);
            }
        }
        var mesh = new Mesh
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
        };
        mesh.subMeshCount = Math.Max(1, lists.Length);
        for (var i = 0; i < lists.Length; i++) mesh.SetIndices(lists[i].ToArray(), MeshTopology.Triangles, i);
        return mesh;
    }

    /// <summary>The enclosed volume (the divergence theorem over the faces); exact for a closed solid.</summary>
    public float Volume()
    {
        var sum = 0.0;
        foreach (var polygon in Polygons)
        {
            var a = polygon.Vertices[0].Position;
            for (var i = 2; i < polygon.Vertices.Length; i++)
                sum += Vector3.Dot(a, Vector3.Cross(polygon.Vertices[i - 1].Position, polygon.Vertices[i].Position));
        }
        return (float)(sum / 6.0);
    }
}
