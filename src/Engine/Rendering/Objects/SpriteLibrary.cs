namespace Engine.Rendering;

/// <summary>
/// Sprites by address. Built-in sprites are registered at start-up (or by tests); a later resource layer
/// registers what its bundles hold. Main thread only.
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    public static void Register(string address, Sprite sprite) => Sprites[address] = sprite;

    public static bool Unregister(string address) => Sprites.Remove(address);

    /// <summary>The sprite registered under the address, or null.</summary>
    public static Sprite? Find(string address) => Sprites.GetValueOrDefault(address);

    public static void Clear() => Sprites.Clear();
}
