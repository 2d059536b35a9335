using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builders of simple meshes: a unit cube and a flat plane on the XZ plane, both centred on the origin.</summary>
public static class PrimitiveMeshes
{
    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        Face(Vector3.UnitX, Vector3.UnitY, v, n, uv, t);
        Face(-Vector3.UnitX, Vector3.UnitY, v, n, uv, t);
        Face(Vector3.UnitY, Vector3.UnitZ, v, n, uv, t);
        Face(-Vector3.UnitY, Vector3.UnitZ, v, n, uv, t);
        Face(Vector3.UnitZ, Vector3.UnitY, v, n, uv, t);
        Face(-Vector3.UnitZ, Vector3.UnitY, v, n, uv, t);
        var mesh = new Mesh { name = "Cube", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
        mesh.triangles = t.ToArray();
        return mesh;
    }

    /// <summary>A plane of <paramref name="size"/> × <paramref name="size"/> world units facing +Y.</summary>
    public static Mesh Plane(float size = 10f)
    {
        var h = size * 0.5f;
        var mesh = new Mesh
        {
            name = "Plane",
            vertices = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h) },
            normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
        };
        mesh.triangles = new[] { 0, 2, 1, 2, 3, 1 };
        return mesh;
    }

    /// <summary>A quad of the given size on the XY plane facing +Z (towards a camera looking along -Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var mesh = new Mesh
        {
            name = "Quad",
            vertices = new[] { new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0) },
            normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
        };
        mesh.triangles = new[] { 0, 1, 2, 2, 1, 3 };
        return mesh;
    }

    private static void Face(Vector3 normal, Vector3 up, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var right = Vector3.Cross(up, normal);
        var c = normal * 0.5f;
        var start = v.Count;
        v.Add(c - right * 0.5f - up * 0.5f);
        v.Add(c + right * 0.5f - up * 0.5f);
        v.Add(c - right * 0.5f + up * 0.5f);
        v.Add(c + right * 0.5f + up * 0.5f);
        for (var i = 0; i < 4; i++) n.Add(normal);
        uv.Add(new Vector2(0, 0));
        uv.Add(new Vector2(1, 0));
        uv.Add(new Vector2(0, 1));
        uv.Add(new Vector2(1, 1));
        // Counter-clockwise seen from outside.
        t.Add(start);
        t.Add(start + 1);
        t.Add(start + 2);
        t.Add(start + 2);
        t.Add(start + 1);
        t.Add(start + 3);
    }
}
