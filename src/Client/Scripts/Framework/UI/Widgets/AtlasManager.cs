using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// Binds the gameplay code's handler of late sprite-atlas requests: the engine raises
/// <see cref="SpriteAtlasManager.atlasRequested"/> with an atlas tag and a delivery callback when a sprite names an
/// atlas that is not loaded, and the handler loads it and calls back. Main thread.
/// </summary>
public sealed class AtlasManager : Singleton<AtlasManager>
{
    public void AddBindingSpriteAtlas(Action<string, Action<SpriteAtlas>> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        SpriteAtlasManager.atlasRequested += handler;
    }

    public void RemoveBindingSpriteAtlas(Action<string, Action<SpriteAtlas>> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        SpriteAtlasManager.atlasRequested -= handler;
    }
}
