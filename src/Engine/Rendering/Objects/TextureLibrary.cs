using Engine.IO;

namespace Engine.Rendering;

/// <summary>
/// Textures by address, the ones materials and templates name. Code (or a resource layer) registers them, or adds
/// a source to <see cref="Registry"/>. There is no default texture. Main thread only.
/// </summary>
public static class TextureLibrary
{
    public static AssetRegistry<Texture2D> Registry { get; } = new("texture");

    public static void Register(string address, Texture2D texture) => Registry.Register(address, texture);

    /// <summary>The texture under the address, or null.</summary>
    public static Texture2D? Find(string address) => Registry.Find(address);
}
