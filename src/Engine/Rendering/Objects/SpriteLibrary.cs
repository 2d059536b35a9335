using Engine.IO;

namespace Engine.Rendering;

/// <summary>
/// Sprites by address. Built-in sprites are registered at start-up (or by tests); a later resource layer
/// registers what its bundles hold, or adds a source to <see cref="Registry"/>. There is no default sprite.
/// Main thread only.
/// </summary>
public static class SpriteLibrary
{
    public static AssetRegistry<Sprite> Registry { get; } = new("sprite");

    public static void Register(string address, Sprite sprite) => Registry.Register(address, sprite);

    public static bool Unregister(string address) => Registry.Unregister(address);

    /// <summary>The sprite registered under the address, or null.</summary>
    public static Sprite? Find(string address) => Registry.Find(address);

    public static void Clear() => Registry.Clear();
}
