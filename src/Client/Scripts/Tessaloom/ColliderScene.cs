using Engine.Scene;

namespace Tessaloom2;

/// <summary>The root of a scene streamed by a trigger zone: on its first frame it reports itself to the zone's manager.</summary>
public sealed class ColliderScene : Component
{
    public string sceneName = "";

    protected override void OnFirstFrame() => ColliderStreamerManager.Find()?.AddColliderScene(this);
}
