/*
 * Selects, per sub-mesh, how indices group into primitives.
 */
namespace Engine.Rendering;

public enum MeshTopology
{
    /// <summary>
    /// Zero, so also the enum's default.
    /// </summary>
    Triangles,
    Lines,
}
