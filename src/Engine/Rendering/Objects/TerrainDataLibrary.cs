using Engine.IO;

namespace Engine.Rendering;

/// <summary>
/// Terrain data by address, the ones templates name for their terrains. A resource layer registers what its
/// bundles hold, or adds a source to <see cref="Registry"/>. There is no default. Main thread only.
/// </summary>
public static class TerrainDataLibrary
{
    public static AssetRegistry<TerrainData> Registry { get; } = new("terrain data");

    public static void Register(string address, TerrainData data) => Registry.Register(address, data);

    /// <summary>The terrain data under the address, or null.</summary>
    public static TerrainData? Find(string address) => Registry.Find(address);
}
