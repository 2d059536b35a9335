namespace Engine.Raylib.Rendering;

/// <summary>The GL buffers of an uploaded mesh (every sub-mesh in one index buffer) and the mesh version they hold.</summary>
internal sealed class GlMesh
{
    /// <summary>The device (GL context) that made it; data of another context is stale.</summary>
    public object? Context;

    public uint Vao;
    public uint Positions;
    public uint Normals;
    public uint Uvs;
    public uint Colors;
    public uint Indices;
    public int IndexCount;
    /// <summary>Each sub-mesh's first index and index count in the one index buffer, and whether it draws lines.</summary>
    public int[] SubMeshStart = System.Array.Empty<int>();
    public int[] SubMeshCount = System.Array.Empty<int>();
    public bool[] SubMeshLines = System.Array.Empty<bool>();
    public int Version = -1;
    public int LayoutVersion = -1;
    public int VertexCount;
    public bool HasNormals;
}
