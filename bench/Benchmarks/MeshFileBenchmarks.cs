using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;

namespace Benchmarks;

/// <summary>
/// Decoding a 50,000-vertex ".mesh" (positions, normals, uv, one sub-mesh of 98,000 triangles) with every check of
/// <see cref="MeshFile.Read"/> into a <see cref="Mesh"/>, against the floor of reading the same bytes into arrays
/// with a <see cref="BinaryReader"/> and no checks. The goal is at most 1.5x.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MeshFileBenchmarks
{
    private const int Side = 250; // 250 × 200 = 50,000 vertices
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        const int rows = 200;
        var vertices = new Vector3[Side * rows];
        var uv = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        for (var z = 0; z < rows; z++)
            for (var x = 0; x < Side; x++)
            {
                var i = z * Side + x;
                vertices[i] = new Vector3(x, MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.1f), z);
                normals[i] = Vector3.UnitY;
                uv[i] = new Vector2(x / (float)Side, z / (float)rows);
            }
        var indices = new List<int>();
        for (var z = 0; z < rows - 1; z++)
            for (var x = 0; x < Side - 1; x++)
            {
                var a = z * Side + x;
                indices.AddRange(new[] { a, a + Side, a + 1, a + 1, a + Side, a + Side + 1 });
            }
        var mesh = new Mesh { vertices = vertices, normals = normals, uv = uv };
        mesh.triangles = indices.ToArray();
        _bytes = MeshFile.Write(mesh);
    }

    [Benchmark]
    public int MeshFileRead() => MeshFile.Read(_bytes, "grid").vertices.Length;

    [Benchmark(Baseline = true)]
    public int Floor_BinaryReaderIntoArrays()
    {
        using var reader = new BinaryReader(new MemoryStream(_bytes, false));
        reader.ReadUInt32();
        reader.ReadUInt16();
        reader.ReadUInt16();
        var n = reader.ReadInt32();
        var subMeshes = reader.ReadInt32();
        reader.ReadInt32();
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        for (var i = 0; i < n; i++) vertices[i] = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        for (var i = 0; i < n; i++) normals[i] = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        for (var i = 0; i < n; i++) uv[i] = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        var total = 0;
        for (var s = 0; s < subMeshes; s++)
        {
            reader.ReadInt32();
            var count = reader.ReadInt32();
            var indices = new int[count];
            for (var i = 0; i < count; i++) indices[i] = reader.ReadInt32();
            total += indices.Length;
        }
        return vertices.Length + normals.Length + uv.Length + total;
    }
}
