/*
 * Checks the binary terrain format by writing a small sample, reading it back and damaging its
 * bytes. Write turns meshes and materials into addresses through callbacks, and Read turns
 * addresses back into assets through resolvers, listing those it cannot find. The malformed cases
 * each change or cut one place in a valid file and expect an InvalidDataException naming the
 * reason. Their offsets follow the file layout, so a change of format or of the sample must be
 * matched there.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TerrainFileTests
{
    private static readonly Mesh Tree = new() { name = "Tree" };
    private static readonly Material Bark = new(new Shader("Test/Lit", new ShaderPass("Forward", "UniversalForward", "", ""))) { name = "Bark" };

    /// <summary>
    /// Heights run from 0 to (32 * 33 + 32) / 1088 = 1. The x and y weights differ, so a reader
    /// that swapped the axes would fail the comparison.
    /// </summary>
    private static TerrainData Sample(bool trees)
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(64, 12.5f, 32) };
        var heights = new float[33, 33];
        for (var y = 0; y < 33; y++)
        for (var x = 0; x < 33; x++)
            heights[y, x] = (x * 33 + y) / 1088f;
        data.SetHeights(0, 0, heights);
        if (trees)
        {
            data.treePrototypes = new[] { new TreePrototype { mesh = Tree, materials = new[] { Bark, Bark } } };
            data.treeInstances = new[] { new TreeInstance(new Vector3(0.25f, 0.5f, 1f), 0, 1.5f, 2f, 0.75f), new TreeInstance(Vector3.Zero, 0) };
        }
        return data;
    }

    /// <summary>
    /// The resolvers know exactly one mesh and one material address; any other address gives null,
    /// which Read reports as missing.
    /// </summary>
    private static TerrainFile.ReadResult Read(byte[] bytes) =>
        TerrainFile.Read(bytes, "hills", a => a == "World/tree.mesh" ? Tree : null, a => a == "World/bark.mat" ? Bark : null);

    private static byte[] Write(TerrainData data) => TerrainFile.Write(data, _ => "World/tree.mesh", _ => "World/bark.mat");

    [Fact]
    public void Heights_and_trees_round_trip_through_the_file()
    {
        var data = Sample(trees: true);
        var result = Read(Write(data));

        var read = result.Data;
        Assert.Empty(result.Missing);
        Assert.Equal("hills", read.name);
        Assert.Equal(33, read.heightmapResolution);
        Assert.Equal(data.size, read.size);
        // Heights are stored in two bytes each, so they come back rounded; the tolerance is one
        // step of 1/65535.
        for (var y = 0; y < 33; y++)
        for (var x = 0; x < 33; x++)
            Assert.Equal(data.GetHeight01(x, y), read.GetHeight01(x, y), 1f / 65535);
        var proto = Assert.Single(read.treePrototypes);
        Assert.Same(Tree, proto.mesh);
        Assert.Equal(new[] { Bark, Bark }, proto.materials);
        Assert.Equal(data.treeInstances, read.treeInstances);
        // Without trees the file ends after the heights: a 24-byte header plus 2178 bytes, with no
        // empty tree section.
        Assert.Equal(24 + 33 * 33 * 2, Write(Sample(trees: false)).Length);
    }

    [Fact]
    public void Tree_assets_the_resolvers_do_not_know_are_reported_and_left_empty()
    {
        var bytes = TerrainFile.Write(Sample(trees: true), _ => "World/gone.mesh", _ => "World/bark.mat");
        var result = Read(bytes);

        Assert.Equal(new[] { "World/gone.mesh" }, result.Missing);
        Assert.Null(result.Data.treePrototypes[0].mesh);
        // The instances survive although their prototype has lost its mesh, so their prototype
        // indices stay valid.
        Assert.Equal(2, result.Data.treeInstanceCount);
    }

    /// <summary>
    /// Header offsets: magic 0, version 4, flags 6, resolution 8, size x, y, z at 12, 16, 20. The
    /// heights fill 24 to 2202, then come the prototype count (4 bytes), the first address length
    /// (2 bytes) and its text at 2208. The trees are reached from the end: two records of 28 bytes
    /// after a 4-byte count, each with the position first, scale and rotation from byte 12 and the
    /// prototype index in the last 4.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Malformed() => new()
    {
        { "short", b => b[..10], "10 bytes is shorter than the 24-byte header" },
        { "magic", b => Patch(b, 0, w => w.Write(0x12345678u)), "not a terrain file (bad magic)" },
        { "version", b => Patch(b, 4, w => w.Write((ushort)2)), "version 2 is not supported (this reader knows up to 1)" },
        { "flags", b => Patch(b, 6, w => w.Write((ushort)5)), "unknown flags 0x0005" },
        { "resolution", b => Patch(b, 8, w => w.Write(64)), "heightmap resolution 64 is not 2^n + 1 between 33 and 4097" },
        { "huge resolution", b => Patch(b, 8, w => w.Write(8193)), "heightmap resolution 8193 is not 2^n + 1 between 33 and 4097" },
        { "size", b => Patch(b, 16, w => w.Write(float.NaN)), "is outside 0..1000000" },
        { "negative size", b => Patch(b, 12, w => w.Write(-1f)), "is outside 0..1000000" },
        { "cut heights", b => b[..(24 + 100)], "the file ends inside the heights (100 of 2178 bytes)" },
        { "cut prototypes", b => b[..(24 + 2178 + 6)], "the file ends inside the tree prototype 0 mesh address" },
        { "prototype count", b => Patch(b, 24 + 2178, w => w.Write(65)), "tree prototype count 65 is outside 0..64" },
        { "text length", b => Patch(b, 24 + 2178 + 4, w => w.Write((ushort)2000)), "the tree prototype 0 mesh address is 2000 bytes, over 1024" },
        { "bad text", b => Patch(b, 24 + 2178 + 6, w => w.Write((byte)0xFF)), "the tree prototype 0 mesh address is not UTF-8" },
        { "cut trees", b => b[..^10], "the file ends inside the trees" },
        { "tree count", b => Patch(b, b.Length - 2 * 28 - 4, w => w.Write(100_001)), "tree count 100001 is outside 0..100000" },
        { "tree outside", b => Patch(b, b.Length - 2 * 28, w => w.Write(1.5f)), "tree 0 lies outside the terrain" },
        { "tree scale", b => Patch(b, b.Length - 28 + 12, w => w.Write(float.PositiveInfinity)), "tree 1 has a scale or rotation that is not a finite number" },
        { "tree prototype", b => Patch(b, b.Length - 4, w => w.Write(1)), "tree 1 names prototype 1 of 1" },
        { "trailing", b => b.Concat(new byte[3]).ToArray(), "3 bytes after the end of the terrain" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_files_are_refused_with_the_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(Write(Sample(trees: true)));

        var error = Assert.Throws<InvalidDataException>(() => Read(bytes));
        // The reason is matched as a part of the message, since some rows give only its fixed
        // wording; the row name is shown on failure.
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    /// <summary>
    /// Overwrites bytes in a clone and keeps the length. The stream wraps a fixed array, so a write
    /// past its end throws instead of growing the file. The type passed to Write sets the width: a
    /// ushort at 4 changes bytes 4 and 5 only.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, Action<BinaryWriter> write)
    {
        var copy = (byte[])bytes.Clone();
        using var stream = new MemoryStream(copy) { Position = at };
        using var w = new BinaryWriter(stream);
        write(w);
        return copy;
    }
}
