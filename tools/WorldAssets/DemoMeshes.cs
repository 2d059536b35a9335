using System.Numerics;
using Engine.Rendering;

namespace WorldAssets;

/// <summary>The preview's meshes, built from numbers alone: flat-shaded faces, each with its own vertices.</summary>
internal static class DemoMeshes
{
    /// <summary>A house 6 wide, 5 deep: the walls (sub-mesh 0, 3.2 high) and a gabled roof above them (sub-mesh 1).</summary>
    public static Mesh House()
    {
        var walls = new Builder();
        const float w = 3f, d = 2.5f, h = 3.2f, ridge = 5.4f;
        walls.Box(new Vector3(0, h / 2, 0), new Vector3(w, h / 2, d));
        var roof = new Builder(walls);
        const float o = 0.35f; // overhang
        var l0 = new Vector3(-w - o, h, -d - o);
        var r0 = new Vector3(w + o, h, -d - o);
        var l1 = new Vector3(-w - o, h, d + o);
        var r1 = new Vector3(w + o, h, d + o);
        var top0 = new Vector3(0, ridge, -d - o);
        var top1 = new Vector3(0, ridge, d + o);
        roof.Quad(l1, top1, top0, l0);
        roof.Quad(top1, r1, r0, top0);
        roof.Triangle(r0, l0, top0);
        roof.Triangle(l1, r1, top1);
        return walls.Build("House", roof);
    }

    /// <summary>A lumpy boulder about 2.4 across: a sphere whose directions are pushed in and out by a fixed pattern.</summary>
    public static Mesh Rock()
    {
        var b = new Builder();
        const int slices = 10, rings = 7;
        Vector3 At(int ring, int slice)
        {
            var theta = MathF.PI * ring / rings;
            var phi = 2 * MathF.PI * (slice % slices) / slices;
            var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            var bump = 1f + 0.18f * MathF.Sin(ring * 2.3f + slice * 1.7f) + 0.1f * MathF.Cos(slice * 3.1f);
            return dir * 1.2f * bump * new Vector3(1.1f, 0.75f, 1f) + new Vector3(0, 0.6f, 0);
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < slices; s++)
            {
                var a = At(r, s);
                var c = At(r, s + 1);
                var e = At(r + 1, s);
                var f = At(r + 1, s + 1);
                if (r > 0) b.Triangle(a, c, e);
                if (r < rings - 1) b.Triangle(c, f, e);
            }
        return b.Build("Rock");
    }

    /// <summary>A fir 1 unit tall at scale 1: a thin trunk under a cone, one sub-mesh.</summary>
    public static Mesh Tree()
    {
        var b = new Builder();
        b.Box(new Vector3(0, 0.12f, 0), new Vector3(0.04f, 0.12f, 0.04f));
        const int sides = 8;
        var apex = new Vector3(0, 1f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = 2 * MathF.PI * i / sides;
            var a1 = 2 * MathF.PI * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.3f, 0.2f, MathF.Sin(a0) * 0.3f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.3f, 0.2f, MathF.Sin(a1) * 0.3f);
            b.Triangle(p1, p0, apex);
            b.Triangle(p0, p1, new Vector3(0, 0.2f, 0));
        }
        return b.Build("Tree");
    }

    /// <summary>Collects faces; a second builder sharing the first's vertices makes the next sub-mesh.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _vertices;
        private readonly List<Vector3> _normals;
        private readonly List<int> _indices = new();

        public Builder()
        {
            _vertices = new List<Vector3>();
            _normals = new List<Vector3>();
        }

        public Builder(Builder shared)
        {
            _vertices = shared._vertices;
            _normals = shared._normals;
        }

        /// <summary>A triangle seen counter-clockwise from its front.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            foreach (var p in new[] { a, b, c })
            {
                _indices.Add(_vertices.Count);
                _vertices.Add(p);
                _normals.Add(n);
            }
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Box(Vector3 center, Vector3 half)
        {
            Vector3 P(float x, float y, float z) => center + new Vector3(x * half.X, y * half.Y, z * half.Z);
            Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // -Z
            Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1)); // +Z
            Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // -X
            Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1)); // +X
            Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1)); // +Y
            Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // -Y
        }

        public Mesh Build(string name, params Builder[] more)
        {
            var mesh = new Mesh { name = name, vertices = _vertices.ToArray(), normals = _normals.ToArray(), uv = new Vector2[_vertices.Count] };
            mesh.subMeshCount = 1 + more.Length;
            mesh.SetIndices(_indices.ToArray(), MeshTopology.Triangles, 0);
            for (var i = 0; i < more.Length; i++) mesh.SetIndices(more[i]._indices.ToArray(), MeshTopology.Triangles, i + 1);
            return mesh;
        }
    }
}
