using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Reads and writes ".mesh" files, the engine's own binary mesh format. All numbers are little-endian; floats are
/// IEEE single precision. Layout:
/// <list type="number">
/// <item>header, 20 bytes: magic "LDMS", version (u16, <see cref="Version"/>), flags (u16: 1 vertex colours, 2 skin),
/// vertex count, sub-mesh count, bone count (i32 each; the bone count is 0 without a skin and at least 1 with one);</item>
/// <item>positions, normals (3 floats per vertex each), texture coordinates (2 floats per vertex);</item>
/// <item>with flag 1, colours: 4 floats (RGBA) per vertex;</item>
/// <item>per sub-mesh: topology (i32: 0 triangles, 1 lines), index count (i32), then the indices (i32 each);</item>
/// <item>with flag 2, the skin: per vertex four bone indices (i32) then four weights (floats), then per bone a bind
/// pose of 16 floats (row by row).</item>
/// </list>
/// The file ends there. A file is refused, with the reason, for: a wrong magic, a newer version, unknown flags,
/// counts over the caps (<see cref="MaxVertices"/>, <see cref="MaxSubMeshes"/>, <see cref="MaxIndices"/> in all,
/// <see cref="MaxBones"/>), a length that is not exactly the one the counts give (truncated or trailing data), an
/// index list that does not fit its topology, an index at or past the vertex count, a bone index outside the bones,
/// a negative weight, or a value that is not finite. A refused file makes no mesh. Parsing is pure: any thread.
/// </summary>
public static class MeshFile
{
    public const uint Magic = 0x534D444C; // "LDMS" read little-endian
    public const ushort Version = 1;
    public const int MaxVertices = 1_000_000;
    public const int MaxSubMeshes = 256;
    public const int MaxIndices = 12_000_000;
    public const int MaxBones = 1_024;

    private const ushort FlagColours = 1;
    private const ushort FlagSkin = 2;
    private const int HeaderSize = 20;

    /// <summary>The mesh in <paramref name="bytes"/>, named <paramref name="name"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static Mesh? TryRead(ReadOnlySpan<byte> bytes, string name, out string? error)
    {
        error = null;
        try
        {
            return Read(bytes, name);
        }
        catch (InvalidDataException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The mesh in <paramref name="bytes"/>; a malformed file throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static Mesh Read(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < HeaderSize) Fail($"{bytes.Length} bytes is shorter than the {HeaderSize}-byte header");
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) Fail("not a mesh file (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version == 0 || version > Version) Fail($"version {version} is not supported (this reader knows up to {Version})");
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        if ((flags & ~(FlagColours | FlagSkin)) != 0) Fail($"unknown flags 0x{flags:x4}");
        var vertexCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        var subMeshCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        var boneCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        var skinned = (flags & FlagSkin) != 0;
        if (vertexCount < 0 || vertexCount > MaxVertices) Fail($"vertex count {vertexCount} is outside 0..{MaxVertices}");
        if (subMeshCount < 1 || subMeshCount > MaxSubMeshes) Fail($"sub-mesh count {subMeshCount} is outside 1..{MaxSubMeshes}");
        if (skinned ? boneCount < 1 || boneCount > MaxBones : boneCount != 0)
            Fail(skinned ? $"bone count {boneCount} is outside 1..{MaxBones}" : $"bone count {boneCount} without a skin");

        var reader = new SpanReader(bytes, HeaderSize);
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        reader.ReadFloats(MemoryMarshal.Cast<Vector3, float>(vertices.AsSpan()), "positions");
        reader.ReadFloats(MemoryMarshal.Cast<Vector3, float>(normals.AsSpan()), "normals");
        reader.ReadFloats(MemoryMarshal.Cast<Vector2, float>(uv.AsSpan()), "texture coordinates");
        Color[]? colours = null;
        if ((flags & FlagColours) != 0)
        {
            colours = new Color[vertexCount];
            reader.ReadFloats(MemoryMarshal.Cast<Color, float>(colours.AsSpan()), "colours");
        }

        var subMeshes = new (int[] Indices, MeshTopology Topology)[subMeshCount];
        long totalIndices = 0;
        for (var s = 0; s < subMeshCount; s++)
        {
            var section = $"sub-mesh {s}";
            var topology = reader.ReadInt32(section);
            if (topology is not (0 or 1)) Fail($"{section} has unknown topology {topology}");
            var count = reader.ReadInt32(section);
            totalIndices += count;
            if (count < 0 || totalIndices > MaxIndices) Fail($"{section} index count {count} takes the file over {MaxIndices} indices");
            var perPrimitive = topology == 0 ? 3 : 2;
            if (count % perPrimitive != 0) Fail($"{section} has {count} indices, not a whole number of {(topology == 0 ? "triangles" : "lines")}");
            var indices = new int[count];
            reader.ReadInt32s(indices, section);
            for (var i = 0; i < indices.Length; i++)
                if ((uint)indices[i] >= (uint)vertexCount)
                    Fail($"{section} index {i} is {indices[i]}, past the {vertexCount} vertices");
            subMeshes[s] = (indices, topology == 0 ? MeshTopology.Triangles : MeshTopology.Lines);
        }

        BoneWeight[]? weights = null;
        Matrix4x4[]? bindposes = null;
        if (skinned)
        {
            weights = new BoneWeight[vertexCount];
            var raw = MemoryMarshal.Cast<BoneWeight, int>(weights.AsSpan());
            reader.ReadInt32s(raw, "bone weights");
            for (var v = 0; v < vertexCount; v++)
            {
                ref var w = ref weights[v];
                if ((uint)w.boneIndex0 >= (uint)boneCount || (uint)w.boneIndex1 >= (uint)boneCount
                    || (uint)w.boneIndex2 >= (uint)boneCount || (uint)w.boneIndex3 >= (uint)boneCount)
                    Fail($"vertex {v} names a bone outside the {boneCount} bones");
                if (!Weight(w.weight0) || !Weight(w.weight1) || !Weight(w.weight2) || !Weight(w.weight3))
                    Fail($"vertex {v} has a negative or non-finite bone weight");
            }
            bindposes = new Matrix4x4[boneCount];
            reader.ReadFloats(MemoryMarshal.Cast<Matrix4x4, float>(bindposes.AsSpan()), "bind poses");
        }
        if (reader.Remaining != 0) Fail($"{reader.Remaining} bytes after the end of the mesh");

        var mesh = new Mesh { name = name };
        mesh.vertices = vertices;
        mesh.normals = normals;
        mesh.uv = uv;
        if (colours != null) mesh.colors = colours;
        mesh.subMeshCount = subMeshCount;
        for (var s = 0; s < subMeshCount; s++) mesh.SetIndices(subMeshes[s].Indices, subMeshes[s].Topology, s);
        if (weights != null) mesh.boneWeights = weights;
        if (bindposes != null) mesh.bindposes = bindposes;
        return mesh;
    }

    /// <summary>
    /// The ".mesh" bytes of <paramref name="mesh"/>. Normals and texture coordinates missing or of another length
    /// are written as zeros; colours and the skin are written when they have one entry per vertex (the skin also
    /// needs bind poses). What is written reads back equal.
    /// </summary>
    public static byte[] Write(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var n = mesh.vertices.Length;
        var hasColours = mesh.colors.Length == n && n > 0;
        var skinned = mesh.boneWeights.Length == n && n > 0 && mesh.bindposes.Length > 0;
        var boneCount = skinned ? mesh.bindposes.Length : 0;
        long size = HeaderSize + (long)n * (3 + 3 + 2) * 4;
        if (hasColours) size += (long)n * 16;
        for (var s = 0; s < mesh.subMeshCount; s++) size += 8 + (long)mesh.GetIndices(s).Length * 4;
        if (skinned) size += (long)n * 32 + (long)boneCount * 64;

        var bytes = new byte[size];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], (ushort)((hasColours ? FlagColours : 0) | (skinned ? FlagSkin : 0)));
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], n);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], mesh.subMeshCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], boneCount);
        var at = HeaderSize;
        at = WriteFloats(span, at, MemoryMarshal.Cast<Vector3, float>(mesh.vertices.AsSpan()));
        at = WriteFloats(span, at, MemoryMarshal.Cast<Vector3, float>(PerVertex(mesh.normals, n)));
        at = WriteFloats(span, at, MemoryMarshal.Cast<Vector2, float>(PerVertex(mesh.uv, n)));
        if (hasColours) at = WriteFloats(span, at, MemoryMarshal.Cast<Color, float>(mesh.colors.AsSpan()));
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], mesh.GetTopology(s) == MeshTopology.Triangles ? 0 : 1);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], indices.Length);
            at += 8;
            foreach (var i in indices)
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], i);
                at += 4;
            }
        }
        if (skinned)
        {
            foreach (var w in mesh.boneWeights)
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], w.boneIndex0);
                BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], w.boneIndex1);
                BinaryPrimitives.WriteInt32LittleEndian(span[(at + 8)..], w.boneIndex2);
                BinaryPrimitives.WriteInt32LittleEndian(span[(at + 12)..], w.boneIndex3);
                BinaryPrimitives.WriteSingleLittleEndian(span[(at + 16)..], w.weight0);
                BinaryPrimitives.WriteSingleLittleEndian(span[(at + 20)..], w.weight1);
                BinaryPrimitives.WriteSingleLittleEndian(span[(at + 24)..], w.weight2);
                BinaryPrimitives.WriteSingleLittleEndian(span[(at + 28)..], w.weight3);
                at += 32;
            }
            at = WriteFloats(span, at, MemoryMarshal.Cast<Matrix4x4, float>(mesh.bindposes.AsSpan()));
        }
        return bytes;
    }

    private static ReadOnlySpan<T> PerVertex<T>(T[] values, int n) where T : struct =>
        values.Length == n ? values : new T[n];

    private static int WriteFloats(Span<byte> span, int at, ReadOnlySpan<float> values)
    {
        foreach (var f in values)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], f);
            at += 4;
        }
        return at;
    }

    private static bool Weight(float w) => float.IsFinite(w) && w >= 0;

    private static void Fail(string reason) => throw new InvalidDataException(reason);

    /// <summary>Sequential little-endian reads with the section named in the truncation error.</summary>
    private ref struct SpanReader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private int _at;

        public SpanReader(ReadOnlySpan<byte> bytes, int at)
        {
            _bytes = bytes;
            _at = at;
        }

        public int Remaining => _bytes.Length - _at;

        public int ReadInt32(string section)
        {
            Need(4, section);
            var v = BinaryPrimitives.ReadInt32LittleEndian(_bytes[_at..]);
            _at += 4;
            return v;
        }

        public void ReadInt32s(Span<int> into, string section)
        {
            var source = Take(into.Length, section);
            if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, int>(source).CopyTo(into);
            else for (var i = 0; i < into.Length; i++) into[i] = BinaryPrimitives.ReadInt32LittleEndian(source[(i * 4)..]);
        }

        public void ReadFloats(Span<float> into, string section)
        {
            var source = Take(into.Length, section);
            if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, float>(source).CopyTo(into);
            else for (var i = 0; i < into.Length; i++) into[i] = BinaryPrimitives.ReadSingleLittleEndian(source[(i * 4)..]);
            if (!AllFinite(into)) Fail($"{section} hold a value that is not a finite number");
        }

        private ReadOnlySpan<byte> Take(int count, string section)
        {
            var bytes = (long)count * 4;
            if (bytes > Remaining) Fail($"the file ends inside the {section} ({Remaining} of {bytes} bytes)");
            var span = _bytes.Slice(_at, (int)bytes);
            _at += (int)bytes;
            return span;
        }

        private void Need(int bytes, string section)
        {
            if (bytes > Remaining) Fail($"the file ends inside the {section} header");
        }
    }

    private static bool AllFinite(ReadOnlySpan<float> values)
    {
        // A float is finite when its exponent bits are not all ones.
        var bits = MemoryMarshal.Cast<float, uint>(values);
        var i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && bits.Length >= Vector<uint>.Count)
        {
            var mask = new Vector<uint>(0x7F800000u);
            for (; i <= bits.Length - Vector<uint>.Count; i += Vector<uint>.Count)
                if (System.Numerics.Vector.EqualsAny(new Vector<uint>(bits[i..]) & mask, mask)) return false;
        }
        for (; i < bits.Length; i++)
            if ((bits[i] & 0x7F800000u) == 0x7F800000u) return false;
        return true;
    }
}
