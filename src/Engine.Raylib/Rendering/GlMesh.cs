namespace Engine.Raylib.Rendering;

/// <summary>The GL buffers of an uploaded mesh and the mesh version they hold.</summary>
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
    public int Version = -1;
    public int LayoutVersion = -1;
    public int VertexCount;
    public bool HasNormals;
}
