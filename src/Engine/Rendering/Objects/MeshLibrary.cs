using Engine.IO;

namespace Engine.Rendering;

/// <summary>
/// Meshes by address, the ones templates name for their renderers. The built-in primitives answer to "Cube",
/// "Plane", "Quad" and "Sphere" (one shared mesh each, made on first use); a resource layer registers what its
/// bundles hold, or adds a source to <see cref="Registry"/>. There is no default mesh. Main thread only.
/// </summary>
public static class MeshLibrary
{
    public static AssetRegistry<Mesh> Registry { get; } = new("mesh", null, PrimitiveMeshes.Create);

    public static void Register(string address, Mesh mesh) => Registry.Register(address, mesh);

    /// <summary>The mesh under the address (a built-in primitive by its name), or null.</summary>
    public static Mesh? Find(string address) => Registry.Find(address);
}
