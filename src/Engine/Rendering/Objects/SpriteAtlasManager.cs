using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// The loaded sprite atlases and the late request for the others. <see cref="GetSprite"/> of an atlas that is not
/// loaded keeps the caller waiting and raises <see cref="atlasRequested"/> once per tag, with the tag and a
/// delivery callback; whoever handles it (the game's atlas binding) loads the atlas and calls back, which registers
/// it and hands every waiting caller its sprite (null when the atlas lacks the name). With no handler the request
/// stays open until an atlas of that tag is registered. Process-wide like <see cref="SpriteLibrary"/>; main thread.
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly Dictionary<string, SpriteAtlas> Loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<(string Name, Action<Sprite?> Deliver)>> Waiting = new(StringComparer.Ordinal);

    /// <summary>Raised with the tag of an atlas a sprite lookup needs and the callback that delivers it.</summary>
    public static event Action<string, Action<SpriteAtlas>>? atlasRequested;

    public static bool IsLoaded(string tag) => Loaded.ContainsKey(tag);

    /// <summary>Registers an atlas (replacing one of the same tag) and satisfies the callers waiting for it.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Loaded[atlas.tag] = atlas;
        if (!Waiting.Remove(atlas.tag, out var waiters)) return;
        foreach (var (name, deliver) in waiters)
        {
            var sprite = atlas.GetSprite(name);
            if (sprite == null) EngineLog.Warning($"atlas {atlas.tag} has no sprite {name}");
            try
            {
                deliver(sprite);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    public static bool Unregister(string tag) => Loaded.Remove(tag);

    /// <summary>
    /// Hands <paramref name="deliver"/> the sprite <paramref name="name"/> of atlas <paramref name="tag"/>: at once
    /// when the atlas is loaded, else when it is delivered.
    /// </summary>
    public static void GetSprite(string tag, string name, Action<Sprite?> deliver)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(deliver);
        if (Loaded.TryGetValue(tag, out var atlas))
        {
            deliver(atlas.GetSprite(name));
            return;
        }
        var first = !Waiting.TryGetValue(tag, out var waiters);
        if (first) Waiting[tag] = waiters = new List<(string, Action<Sprite?>)>();
        waiters!.Add((name, deliver));
        if (!first) return;
        var handlers = atlasRequested;
        if (handlers == null) return;
        foreach (Action<string, Action<SpriteAtlas>> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(tag, Register);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    /// <summary>Forgets every atlas, waiting caller and handler.</summary>
    public static void Reset()
    {
        Loaded.Clear();
        Waiting.Clear();
        atlasRequested = null;
    }
}
