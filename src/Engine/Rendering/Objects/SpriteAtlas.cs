namespace Engine.Rendering;

/// <summary>
/// Sprites packed under one tag, looked up by name. An atlas that is not loaded yet is asked for through
/// <see cref="SpriteAtlasManager.atlasRequested"/>; shared data, main thread.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string tag, IEnumerable<Sprite> sprites)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(sprites);
        this.tag = tag;
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    public string tag { get; }

    public int spriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);
}
