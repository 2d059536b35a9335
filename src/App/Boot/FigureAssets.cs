using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Geometry;
using Engine.Rendering;

namespace App.Boot;

/// <summary>
/// The walking figure of the world preview, as data: six boxes (torso, head, two arms, two legs) on a bone chain
/// from the hips, skinned one box per bone ("figure.mesh"), an idle and a walk clip that swing the limbs
/// ("figure_idle.anim", "figure_walk.anim", which also place every bone), and a controller blending the two by
/// "Speed" ("figure.controller"). Deterministic: the same bytes on every run.
/// </summary>
public static class FigureAssets
{
    /// <summary>A bone: its path below the figure, its parent's index (-1 for the hips), its place in the parent and the box it carries (centre and size, in the bone's space).</summary>
    private readonly record struct Bone(string Path, int Parent, Vector3 Local, Vector3 BoxCenter, Vector3 BoxSize);

    private static readonly Bone[] Bones =
    {
        new("Hips", -1, new Vector3(0, 0.95f, 0), new Vector3(0, 0.02f, 0), new Vector3(0.40f, 0.16f, 0.22f)),
        new("Hips/Spine", 0, new Vector3(0, 0.10f, 0), new Vector3(0, 0.25f, 0), new Vector3(0.44f, 0.50f, 0.24f)),
        new("Hips/Spine/Head", 1, new Vector3(0, 0.52f, 0), new Vector3(0, 0.15f, 0), new Vector3(0.26f, 0.28f, 0.26f)),
        new("Hips/Spine/ArmL", 1, new Vector3(-0.29f, 0.46f, 0), new Vector3(0, -0.28f, 0), new Vector3(0.12f, 0.58f, 0.14f)),
        new("Hips/Spine/ArmR", 1, new Vector3(0.29f, 0.46f, 0), new Vector3(0, -0.28f, 0), new Vector3(0.12f, 0.58f, 0.14f)),
        new("Hips/LegL", 0, new Vector3(-0.11f, -0.02f, 0), new Vector3(0, -0.44f, 0), new Vector3(0.16f, 0.88f, 0.18f)),
        new("Hips/LegR", 0, new Vector3(0.11f, -0.02f, 0), new Vector3(0, -0.44f, 0), new Vector3(0.16f, 0.88f, 0.18f)),
    };

    /// <summary>Walk cycle length in seconds; the figure covers <see cref="StrideLength"/> per cycle at "Speed" 1.</summary>
    public const float WalkCycle = 1.0f;

    public const float StrideLength = 1.4f;

    /// <summary>The bone paths in skin order (index i of the mesh's bone weights).</summary>
    public static IReadOnlyList<string> BonePaths => Bones.Select(b => b.Path).ToArray();

    /// <summary>The boxes in the figure's space (feet at the origin), each vertex fully on its box's bone.</summary>
    public static Mesh BuildMesh()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var indices = new List<int>();
        var bindposes = new Matrix4x4[Bones.Length];
        for (var j = 0; j < Bones.Length; j++)
        {
            var origin = ModelPosition(j);
            bindposes[j] = Matrix4x4.CreateTranslation(-origin);
            AddBox(origin + Bones[j].BoxCenter, Bones[j].BoxSize * 0.5f, j, vertices, normals, weights, indices);
        }
        var mesh = new Mesh
        {
            name = "figure",
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = new Vector2[vertices.Count],
            boneWeights = weights.ToArray(),
            bindposes = bindposes,
        };
        mesh.triangles = indices.ToArray();
        return mesh;
    }

    private static Vector3 ModelPosition(int j)
    {
        var p = Vector3.Zero;
        for (var k = j; k >= 0; k = Bones[k].Parent) p += Bones[k].Local;
        return p;
    }

    private static void AddBox(Vector3 c, Vector3 e, int bone, List<Vector3> vertices, List<Vector3> normals, List<BoneWeight> weights, List<int> indices)
    {
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face, ordered so the face winds counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add(c + (n + u * su + v * sv) * e);
                normals.Add(n);
                weights.Add(new BoneWeight { boneIndex0 = bone, weight0 = 1 });
            }
            indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
    }

    /// <summary>Standing: a slow breath of the spine and arms slightly out.</summary>
    public static string IdleClip() => Clip(2f, t =>
    {
        var breath = MathF.Sin(MathF.Tau * t / 2f);
        return new[] { 0f, 2f * breath, -breath, 4f, -4f, 0f, 0f };
    }, t => 0.005f * MathF.Sin(MathF.Tau * t / 2f), rootMotion: false);

    /// <summary>A walk: legs swing ±28°, arms against them, the hips bob; the root moves one stride forward per cycle.</summary>
    public static string WalkClip() => Clip(WalkCycle, t =>
    {
        var s = MathF.Sin(MathF.Tau * t / WalkCycle);
        return new[] { 0f, 4f, -2f, -22f * s, 22f * s, 28f * s, -28f * s };
    }, t => 0.04f * MathF.Abs(MathF.Cos(MathF.Tau * t / WalkCycle)), rootMotion: true);

    /// <summary>
    /// A clip sampled at nine keys: per bone a pitch in degrees (<paramref name="pitch"/>), every bone at its place
    /// (the hips raised by <paramref name="bob"/>).
    /// </summary>
    private static string Clip(float length, Func<float, float[]> pitch, Func<float, float> bob, bool rootMotion)
    {
        const int Keys = 9;
        var sb = new StringBuilder();
        sb.Append("{ \"length\": ").Append(F(length)).Append(", \"loop\": true,\n  \"bones\": [\n");
        for (var j = 0; j < Bones.Length; j++)
        {
            sb.Append("    { \"path\": \"").Append(Bones[j].Path).Append("\",\n      \"rotation\": [");
            for (var k = 0; k < Keys; k++)
            {
                var t = length * k / (Keys - 1);
                var q = Rotations.Euler(pitch(t)[j], 0, 0);
                sb.Append(k == 0 ? " " : ", ").Append("{ \"time\": ").Append(F(t)).Append(", \"value\": [")
                    .Append(F(q.X)).Append(", ").Append(F(q.Y)).Append(", ").Append(F(q.Z)).Append(", ").Append(F(q.W)).Append("] }");
            }
            sb.Append(" ],\n      \"position\": [");
            var keys = j == 0 ? Keys : 1;
            for (var k = 0; k < keys; k++)
            {
                var t = length * k / (Keys - 1);
                var p = Bones[j].Local + (j == 0 ? new Vector3(0, bob(t), 0) : Vector3.Zero);
                sb.Append(k == 0 ? " " : ", ").Append("{ \"time\": ").Append(F(t)).Append(", \"value\": [")
                    .Append(F(p.X)).Append(", ").Append(F(p.Y)).Append(", ").Append(F(p.Z)).Append("] }");
            }
            sb.Append(" ] }").Append(j + 1 < Bones.Length ? ",\n" : "\n");
        }
        sb.Append("  ]");
        if (rootMotion)
            sb.Append(",\n  \"rootMotion\": { \"position\": [ { \"time\": 0, \"value\": [0, 0, 0] }, { \"time\": ")
                .Append(F(length)).Append(", \"value\": [0, 0, ").Append(F(StrideLength)).Append("] } ] }");
        sb.Append(" }\n");
        return sb.ToString();
    }

    /// <summary>The controller: one blend of idle (0) and walk (1) by "Speed".</summary>
    public static string Controller(string idleAddress, string walkAddress) => $$"""
        { "parameters": [ { "name": "Speed", "type": "Float", "default": 0 } ],
          "defaultState": "Locomotion",
          "states": [ { "name": "Locomotion", "blend": { "parameter": "Speed",
            "children": [ { "threshold": 0, "clip": "{{idleAddress}}" }, { "threshold": 1, "clip": "{{walkAddress}}" } ] } } ] }

        """;

    private static string F(float v) => (MathF.Abs(v) < 1e-6f ? 0f : v).ToString("0.######", CultureInfo.InvariantCulture);
}
