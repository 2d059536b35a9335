using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builders of simple meshes, centred on the origin: a unit cube, a plane on the XZ plane, a quad on the XY plane
/// and a sphere of diameter 1. Faces wind counter-clockwise seen from outside. <see cref="Create"/> makes one by
/// its built-in name ("Cube", "Plane", "Quad", "Sphere").
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>The built-in primitive of that name, new; null for any other name.</summary>
    public static Mesh? Create(string name) => name switch
    {
        "Cube" => Cube(),
        "Plane" => Plane(),
        "Quad" => Quad(),
        "Sphere" => Sphere(),
        _ => null,
    };

    /// <summary>A sphere of diameter 1 in <paramref name="segments"/> slices round the y axis and <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 256);
        var vertices = new Vector3[(rings + 1) * (segments + 1)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var i = r * (segments + 1) + s;
                normals[i] = n;
                vertices[i] = n * 0.5f;
                uv[i] = new Vector2((float)s / segments, 1f - (float)r / rings);
            }
        }
        var triangles = new List<int>(rings * segments * 6);
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1, c = a + 1, d = b + 1;
                if (r > 0) triangles.AddRange(new[] { a, b, c });
                if (r < rings - 1) triangles.AddRange(new[] { c, b, d });
            }
        var mesh = new Mesh { name = "Sphere", vertices = vertices, normals = normals, uv = uv };
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>
    /// An upright skinned column from y 0 to <paramref name="height"/>, <paramref name="radius"/> thick, rounded at both
    /// ends, weighted to a chain of <paramref name="bones"/> bones spaced evenly up it (bone j at j × height / bones,
    /// each vertex shared by the two nearest), with bind poses for that chain: a stand-in figure for skinned code.
    /// </summary>
    public static Mesh SkinnedColumn(float height = 1.8f, float radius = 0.3f, int bones = 4, int rings = 24, int sides = 16)
    {
        bones = Math.Clamp(bones, 1, 64);
        rings = Math.Clamp(rings, 3, 256);
        sides = Math.Clamp(sides, 3, 256);
        var count = rings * (sides + 1);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        var weights = new BoneWeight[count];
        var step = height / bones;
        for (var r = 0; r < rings; r++)
        {
            var t = (float)r / (rings - 1);
            var y = height * t;
            var end = Math.Min(y, height - y);
            var shrink = end < radius ? MathF.Sqrt(Math.Max(0f, 1f - (radius - end) * (radius - end) / (radius * radius))) : 1f;
            var along = Math.Min(y / step, bones - 1 - 1e-3f);
            var lower = (int)along;
            var f = along - lower;
            for (var s = 0; s <= sides; s++)
            {
                var a = MathF.Tau * s / sides;
                var i = r * (sides + 1) + s;
                var round = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                vertices[i] = new Vector3(0, y, 0) + round * (radius * Math.Max(shrink, 0.05f));
                normals[i] = Vector3.Normalize(round * Math.Max(shrink, 0.05f) + new Vector3(0, end < radius ? (y < height / 2 ? -1 : 1) * (1 - shrink) : 0, 0));
                uv[i] = new Vector2((float)s / sides, t);
                weights[i] = bones == 1
                    ? new BoneWeight { boneIndex0 = 0, weight0 = 1 }
                    : new BoneWeight { boneIndex0 = lower, weight0 = 1 - f, boneIndex1 = Math.Min(lower + 1, bones - 1), weight1 = f };
            }
        }
        var triangles = new List<int>(rings * sides * 6);
        for (var r = 0; r + 1 < rings; r++)
            for (var s = 0; s < sides; s++)
            {
                int a = r * (sides + 1) + s, b = a + 1, c = a + sides + 1, d = c + 1;
                triangles.AddRange(new[] { a, b, c, b, d, c });
            }
        var bindposes = new Matrix4x4[bones];
        for (var j = 0; j < bones; j++) bindposes[j] = Matrix4x4.CreateTranslation(0, -j * step, 0);
        var mesh = new Mesh { name = "SkinnedColumn", vertices = vertices, normals = normals, uv = uv, boneWeights = weights, bindposes = bindposes };
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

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
