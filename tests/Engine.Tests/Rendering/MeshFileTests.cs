/*
 * Tests the binary mesh format by writing a sample mesh, reading it back and damaging its bytes at
 * known offsets. Sample() builds a mesh that uses the optional parts as well, and the offset
 * constants describe exactly that mesh, so a change to either must be matched in the other.
 * Further tests cover the sub-mesh rules of Mesh itself and the built-in primitives. The small
 * setters at the end patch one little-endian value in a file.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshFileTests
{
    // Layout of Sample(): header 20, positions 48, normals 48, uv 32, colours 64, sub-mesh 0 (8 + 12),
    // sub-mesh 1 (8 + 8), weights 128, bind poses 128: 504 bytes.
    private const int Positions = 20, Normals = 68, Uvs = 116, Colours = 148, Sub0 = 212, Sub1 = 232, Weights = 248, Binds = 376, Total = 504;

    /// <summary>
    /// Four vertices, two sub-meshes with different topologies and two bones, kept small so that
    /// the byte offsets can be worked out by hand.
    /// </summary>
    internal static Mesh Sample()
    {
        var mesh = new Mesh
        {
            name = "house",
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 2) },
            normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(0.5f, 0.5f) },
            colors = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 1, 1, 0.5f) },
        };
        // The count must be raised before sub-mesh 1 is filled, because SetIndices throws for an
        // index outside the count.
        mesh.subMeshCount = 2;
        mesh.SetIndices(new[] { 0, 1, 2 }, MeshTopology.Triangles, 0);
        mesh.SetIndices(new[] { 2, 3 }, MeshTopology.Lines, 1);
        // One entry per vertex, each with weights that sum to 1. An entry takes 32 bytes in the
        // file, four bone indices and then four weights, which gives 128 for the four vertices.
        mesh.boneWeights = new[]
        {
            new BoneWeight { boneIndex0 = 0, weight0 = 1 },
            new BoneWeight { boneIndex0 = 0, boneIndex1 = 1, weight0 = 0.5f, weight1 = 0.5f },
            new BoneWeight { boneIndex0 = 1, weight0 = 1 },
            new BoneWeight { boneIndex0 = 1, boneIndex1 = 0, weight0 = 0.75f, weight1 = 0.25f },
        };
        mesh.bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) };
        return mesh;
    }

    [Fact]
    public void TwoSubMeshesColoursAndASkinReadBackEqual()
    {
        var source = Sample();
        var bytes = MeshFile.Write(source);
        Assert.Equal(Total, bytes.Length);

        var mesh = MeshFile.Read(bytes, "house");
        Assert.Equal("house", mesh.name);
        Assert.Equal(source.vertices, mesh.vertices);
        Assert.Equal(source.normals, mesh.normals);
        Assert.Equal(source.uv, mesh.uv);
        Assert.Equal(source.colors, mesh.colors);
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetIndices(0));
        Assert.Equal(MeshTopology.Triangles, mesh.GetTopology(0));
        Assert.Equal(new[] { 2, 3 }, mesh.GetIndices(1));
        Assert.Equal(MeshTopology.Lines, mesh.GetTopology(1));
        Assert.Equal(source.boneWeights, mesh.boneWeights);
        Assert.Equal(source.bindposes, mesh.bindposes);
        // The vertices span (0, 0, 0) to (1, 1, 2), so this centre shows that the bounds of a mesh
        // that was read fit its vertices.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), mesh.bounds.Center);
        // Writing the mesh again must give the same bytes, which also catches a value that the
        // property checks above do not compare.
        Assert.Equal(bytes, MeshFile.Write(mesh));

        // A mesh without colours or a skin: these stay empty after reading, while normals always
        // take up space in the file.
        var plain = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        plain.triangles = new[] { 0, 1, 2 };
        var back = MeshFile.Read(MeshFile.Write(plain), "plain");
        Assert.Empty(back.colors);
        Assert.Empty(back.boneWeights);
        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero }, back.normals); // written as zeros
    }

    /// <summary>
    /// Each entry holds a name, a change to a valid file and a part of the expected error. The
    /// header has the version at 4, flags at 6, vertex count at 8, sub-mesh count at 12 and bone
    /// count at 16. A sub-mesh starts with topology and index count, so its indices begin at +8.
    /// Index 4 is the first bad one for 4 vertices, and bone 2 the first for 2 bones. Weights + 32
    /// + 4 is the second bone index of the second vertex.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Malformed => new()
    {
        { "bad magic", b => Set(b, 0, 0x12345678), "bad magic" },
        { "newer version", b => SetU16(b, 4, 2), "version 2" },
        { "unknown flag", b => SetU16(b, 6, 7), "unknown flags" },
        { "short header", b => b[..12], "header" },
        { "cut in positions", b => b[..(Positions + 5)], "positions" },
        { "cut in normals", b => b[..(Normals + 47)], "normals" },
        { "cut in uv", b => b[..Uvs], "texture coordinates" },
        { "cut in colours", b => b[..(Colours + 16)], "colours" },
        { "cut in a sub-mesh header", b => b[..(Sub0 + 6)], "sub-mesh 0" },
        { "cut in sub-mesh indices", b => b[..(Sub1 + 12)], "sub-mesh 1" },
        { "cut in weights", b => b[..(Weights + 40)], "bone weights" },
        { "cut in bind poses", b => b[..(Total - 1)], "bind poses" },
        { "trailing bytes", b => b.Concat(new byte[] { 0 }).ToArray(), "after the end" },
        { "index past the vertices", b => Set(b, Sub0 + 8 + 4, 4), "past the 4 vertices" },
        { "negative index", b => Set(b, Sub1 + 8, -1), "past the 4 vertices" },
        { "lines with an odd count", b => Set(b, Sub1 + 4, 1), "not a whole number" },
        { "unknown topology", b => Set(b, Sub0, 5), "unknown topology" },
        { "vertices over the cap", b => Set(b, 8, MeshFile.MaxVertices + 1), "vertex count" },
        { "negative vertex count", b => Set(b, 8, -1), "vertex count" },
        { "no sub-mesh", b => Set(b, 12, 0), "sub-mesh count" },
        { "sub-meshes over the cap", b => Set(b, 12, MeshFile.MaxSubMeshes + 1), "sub-mesh count" },
        { "bones over the cap", b => Set(b, 16, MeshFile.MaxBones + 1), "bone count" },
        { "indices over the cap", b => Set(b, Sub0 + 4, MeshFile.MaxIndices + 3), "indices" },
        { "NaN position", b => SetF(b, Positions + 4, float.NaN), "positions" },
        { "infinite uv", b => SetF(b, Uvs, float.PositiveInfinity), "texture coordinates" },
        { "NaN bind pose", b => SetF(b, Binds + 60, float.NaN), "bind poses" },
        { "bone past the bones", b => Set(b, Weights + 32 + 4, 2), "outside the 2 bones" },
        { "negative weight", b => SetF(b, Weights + 16, -0.5f), "negative" },
        { "NaN weight", b => SetF(b, Weights + 20, float.NaN), "negative or non-finite" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFilesAreRefusedWithTheReason(string what, Func<byte[], byte[]> damage, string reason)
    {
        // A new file is written for each case because the setters change the array in place.
        var bytes = damage(MeshFile.Write(Sample()));
        var mesh = MeshFile.TryRead(bytes, "house", out var error);
        Assert.Null(mesh);
        Assert.NotNull(error);
        Assert.True(error!.Contains(reason), $"{what}: {error}");
    }

    [Fact]
    public void SubMeshesGrowShrinkAndGuardTheirRange()
    {
        var mesh = new Mesh();
        Assert.Equal(1, mesh.subMeshCount);
        mesh.subMeshCount = 3;
        // Sub-meshes added by raising the count start out empty, not null.
        Assert.Empty(mesh.GetIndices(2));
        var version = mesh.Version;
        mesh.SetIndices(new[] { 0, 1 }, MeshTopology.Lines, 2);
        // A higher Version is how users of the mesh can tell that its data changed.
        Assert.True(mesh.Version > version);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices(new[] { 0 }, MeshTopology.Lines, 3));
        // Assigning triangles replaces the whole sub-mesh list, so the count falls from 3 to 1.
        mesh.triangles = new[] { 0, 1, 2 };
        Assert.Equal(1, mesh.subMeshCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Indices);
        mesh.subMeshCount = 0; // at least one
        Assert.Equal(1, mesh.subMeshCount);
    }

    [Fact]
    public void TheBuiltInPrimitivesAnswerByName()
    {
        foreach (var name in new[] { "Cube", "Plane", "Quad", "Sphere" })
        {
            var mesh = MeshLibrary.Find(name);
            Assert.NotNull(mesh);
            Assert.Equal(name, mesh!.name);
            // Asking twice must give the same instance, so a change to a mesh found this way is
            // seen by its other users.
            Assert.Same(mesh, MeshLibrary.Find(name));
        }
        Assert.Null(MeshLibrary.Find("Cone"));

        var sphere = PrimitiveMeshes.Sphere();
        var v = sphere.vertices;
        var t = sphere.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product gives the side the triangle faces by its winding. The sphere is
            // centred on the origin, so the sum of the three corners points outward and a positive
            // dot product means the face does too. A triangle with no area gives 0 and also fails.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) > 0, $"triangle {i / 3} faces inward");
        }
        Assert.Equal(new Vector3(1, 1, 1), sphere.bounds.Size);
    }

    /// <summary>
    /// Changes the array it is given and returns the same one, so that a case can be a single
    /// expression.
    /// </summary>
    private static byte[] Set(byte[] b, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    private static byte[] SetU16(byte[] b, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>
    /// Can write NaN and infinity, which the cases for non-finite values need.
    /// </summary>
    private static byte[] SetF(byte[] b, int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at), value);
        return b;
    }
}
