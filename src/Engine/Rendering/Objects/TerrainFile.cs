using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Reads and writes ".terrain" files: the heights of a <see cref="TerrainData"/> and, optionally, its trees. All
/// numbers are little-endian; floats are IEEE single precision; a text is a u16 byte length then UTF-8. Layout:
/// <list type="number">
/// <item>header, 24 bytes: magic "LDTR", version (u16, <see cref="Version"/>), flags (u16: 1 trees), the heightmap
/// resolution (i32: 2^n + 1 from 33 to 4,097, taken as it is, never clamped), the size (3 floats: x, y, z, each
/// finite, at least 0 and at most <see cref="MaxExtent"/>);</item>
/// <item>resolution × resolution heights (u16 each, 65,535 being 1), row by row from z = 0, each row from x = 0;</item>
/// <item>with flag 1, the trees: the prototype count (i32, at most <see cref="MaxPrototypes"/>), per prototype its
/// mesh address and material count (i32, at most <see cref="MaxMaterials"/>) with the material addresses; then
/// the instance count (i32, at most <see cref="MaxTrees"/>), per instance its normalised position (3 floats in
/// [0, 1]), width and height scale (floats, finite), rotation (float, radians, finite) and prototype (i32, below
/// the prototype count).</item>
/// </list>
/// The file ends there. A file is refused, with the reason, for a wrong magic, a newer version, unknown flags, a
/// resolution or count outside its range, a text longer than <see cref="MaxText"/> bytes or not UTF-8, a value
/// outside its range, or a length that is not exactly the one the counts give; a refused file makes no data. The
/// largest file (4,097² heights) is about 32 MiB. Parsing is pure; addresses of tree meshes and materials are
/// resolved through the given functions, on the caller's thread: an address they do not know leaves that mesh or
/// material empty and is reported in <see cref="ReadResult.Missing"/>.
/// </summary>
public static class TerrainFile
{
    public const uint Magic = 0x5254444C; // "LDTR" read little-endian
    public const ushort Version = 1;
    public const float MaxExtent = 1_000_000f;
    public const int MaxPrototypes = 64;
    public const int MaxMaterials = 16;
    public const int MaxTrees = 100_000;
    public const int MaxText = 1_024;

    private const ushort FlagTrees = 1;
    private const int HeaderSize = 24;

    /// <summary>The data read, and the addresses the resolvers did not know.</summary>
    public readonly record struct ReadResult(TerrainData Data, IReadOnlyList<string> Missing);

    /// <summary>
    /// The terrain data in <paramref name="bytes"/>, named <paramref name="name"/>; a malformed file throws
    /// <see cref="InvalidDataException"/> with the reason.
    /// </summary>
    public static ReadResult Read(ReadOnlySpan<byte> bytes, string name, Func<string, Mesh?>? meshes = null, Func<string, Material?>? materials = null)
    {
        if (bytes.Length < HeaderSize) Fail($"{bytes.Length} bytes is shorter than the {HeaderSize}-byte header");
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) Fail("not a terrain file (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version == 0 || version > Version) Fail($"version {version} is not supported (this reader knows up to {Version})");
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        if ((flags & ~FlagTrees) != 0) Fail($"unknown flags 0x{flags:x4}");
        var resolution = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (resolution < TerrainData.MinResolution || resolution > TerrainData.MaxResolution || TerrainData.ClampResolution(resolution) != resolution)
            Fail($"heightmap resolution {resolution} is not 2^n + 1 between {TerrainData.MinResolution} and {TerrainData.MaxResolution}");
        var size = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]),
            BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]),
            BinaryPrimitives.ReadSingleLittleEndian(bytes[20..]));
        if (!Extent(size.X) || !Extent(size.Y) || !Extent(size.Z)) Fail($"size {size} is outside 0..{MaxExtent}");

        var at = HeaderSize;
        var sampleBytes = (long)resolution * resolution * 2;
        if (bytes.Length - at < sampleBytes) Fail($"the file ends inside the heights ({bytes.Length - at} of {sampleBytes} bytes)");
        var heights = new float[resolution, resolution];
        for (var y = 0; y < resolution; y++)
        for (var x = 0; x < resolution; x++, at += 2)
            heights[y, x] = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]) / 65535f;

        var missing = new List<string>();
        var prototypes = Array.Empty<TreePrototype>();
        var trees = Array.Empty<TreeInstance>();
        if ((flags & FlagTrees) != 0)
        {
            var protoCount = ReadInt(bytes, ref at, "tree prototype count");
            if (protoCount < 0 || protoCount > MaxPrototypes) Fail($"tree prototype count {protoCount} is outside 0..{MaxPrototypes}");
            prototypes = new TreePrototype[protoCount];
            for (var p = 0; p < protoCount; p++)
            {
                var proto = new TreePrototype();
                var meshAddress = ReadText(bytes, ref at, $"tree prototype {p} mesh");
                proto.mesh = meshes?.Invoke(meshAddress);
                if (proto.mesh == null) missing.Add(meshAddress);
                var matCount = ReadInt(bytes, ref at, $"tree prototype {p} material count");
                if (matCount < 0 || matCount > MaxMaterials) Fail($"tree prototype {p} material count {matCount} is outside 0..{MaxMaterials}");
                proto.materials = new Material[matCount];
                for (var m = 0; m < matCount; m++)
                {
                    var address = ReadText(bytes, ref at, $"tree prototype {p} material {m}");
                    var material = materials?.Invoke(address);
                    if (material == null) missing.Add(address);
                    proto.materials[m] = material!;
                }
                prototypes[p] = proto;
            }
            var count = ReadInt(bytes, ref at, "tree count");
            if (count < 0 || count > MaxTrees) Fail($"tree count {count} is outside 0..{MaxTrees}");
            const int treeBytes = 7 * 4;
            if (bytes.Length - at < (long)count * treeBytes) Fail($"the file ends inside the trees ({bytes.Length - at} of {(long)count * treeBytes} bytes)");
            trees = new TreeInstance[count];
            for (var i = 0; i < count; i++)
            {
                var f = bytes.Slice(at, treeBytes);
                var position = new Vector3(Float(f, 0), Float(f, 4), Float(f, 8));
                var t = new TreeInstance(position, BinaryPrimitives.ReadInt32LittleEndian(f[24..]), Float(f, 12), Float(f, 16), Float(f, 20));
                if (!Unit(position.X) || !Unit(position.Y) || !Unit(position.Z)) Fail($"tree {i} lies outside the terrain (position {position})");
                if (!float.IsFinite(t.widthScale) || !float.IsFinite(t.heightScale) || !float.IsFinite(t.rotation)) Fail($"tree {i} has a scale or rotation that is not a finite number");
                if ((uint)t.prototypeIndex >= (uint)protoCount) Fail($"tree {i} names prototype {t.prototypeIndex} of {protoCount}");
                trees[i] = t;
                at += treeBytes;
            }
        }
        if (at != bytes.Length) Fail($"{bytes.Length - at} bytes after the end of the terrain");

        var data = new TerrainData { name = name, heightmapResolution = resolution, size = size };
        data.SetHeights(0, 0, heights);
        data.treePrototypes = prototypes;
        data.treeInstances = trees;
        return new ReadResult(data, missing);
    }

    /// <summary>
    /// The file of <paramref name="data"/>; heights are rounded to 16 bits. With trees, each prototype is written
    /// with the addresses <paramref name="meshAddress"/> and <paramref name="materialAddress"/> give for its mesh
    /// and materials (their names when not given).
    /// </summary>
    public static byte[] Write(TerrainData data, Func<Mesh?, string>? meshAddress = null, Func<Material?, string>? materialAddress = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var r = data.heightmapResolution;
        using var stream = new MemoryStream(HeaderSize + r * r * 2);
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        var withTrees = data.treePrototypes.Length > 0 || data.treeInstanceCount > 0;
        w.Write(Magic);
        w.Write(Version);
        w.Write(withTrees ? FlagTrees : (ushort)0);
        w.Write(r);
        w.Write(data.size.X);
        w.Write(data.size.Y);
        w.Write(data.size.Z);
        for (var y = 0; y < r; y++)
        for (var x = 0; x < r; x++)
            w.Write((ushort)MathF.Round(data.GetHeight01(x, y) * 65535f));
        if (withTrees)
        {
            w.Write(data.treePrototypes.Length);
            foreach (var p in data.treePrototypes)
            {
                WriteText(w, meshAddress?.Invoke(p.mesh) ?? p.mesh?.name ?? "");
                w.Write(p.materials.Length);
                foreach (var m in p.materials) WriteText(w, materialAddress?.Invoke(m) ?? m?.name ?? "");
            }
            w.Write(data.treeInstanceCount);
            foreach (var t in data.treeInstances)
            {
                w.Write(t.position.X);
                w.Write(t.position.Y);
                w.Write(t.position.Z);
                w.Write(t.widthScale);
                w.Write(t.heightScale);
                w.Write(t.rotation);
                w.Write(t.prototypeIndex);
            }
        }
        w.Flush();
        return stream.ToArray();
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxText) throw new ArgumentException($"address '{text}' is longer than {MaxText} bytes");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static int ReadInt(ReadOnlySpan<byte> bytes, ref int at, string what)
    {
        if (bytes.Length - at < 4) Fail($"the file ends inside the {what}");
        var v = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        return v;
    }

    private static string ReadText(ReadOnlySpan<byte> bytes, ref int at, string what)
    {
        if (bytes.Length - at < 2) Fail($"the file ends inside the {what} address");
        var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        at += 2;
        if (length > MaxText) Fail($"the {what} address is {length} bytes, over {MaxText}");
        if (bytes.Length - at < length) Fail($"the file ends inside the {what} address");
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes.Slice(at, length));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"the {what} address is not UTF-8");
        }
        at += length;
        return text;
    }

    private static float Float(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);

    private static bool Extent(float v) => float.IsFinite(v) && v >= 0f && v <= MaxExtent;

    private static bool Unit(float v) => v is >= 0f and <= 1f;

    private static void Fail(string reason) => throw new InvalidDataException(reason);
}
