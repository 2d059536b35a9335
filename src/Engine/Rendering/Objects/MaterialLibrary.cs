using Engine.IO;

namespace Engine.Rendering;

/// <summary>
/// Shared materials by name, the ones templates name for their graphics and renderers. Code (or a later resource
/// layer) registers them; there is no default material. Main thread only.
/// </summary>
public static class MaterialLibrary
{
    public static AssetRegistry<Material> Registry { get; } = new("material");

    /// <summary>Makes the material findable by its <see cref="Material.name"/>.</summary>
    public static void Register(Material material) => Registry.Register(material.name, material);

    /// <summary>The material registered under that name, or null.</summary>
    public static Material? Find(string name) => Registry.Find(name);
}
