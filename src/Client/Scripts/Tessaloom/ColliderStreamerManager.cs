using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// The registry of trigger-zone streamers and the player they react to; its scene object carries the tag
/// <see cref="COLLIDERSTREAMERMANAGERTAG"/>. With <see cref="spawnedPlayer"/> it looks the player up by tag each
/// frame until found. Zone scenes come from <see cref="ScenePackage"/> (the resource package when unset). Main thread.
/// </summary>
public sealed class ColliderStreamerManager : Component
{
    public static string COLLIDERSTREAMERMANAGERTAG = "ColliderStreamerManager";

    public Transform? player;

    public bool spawnedPlayer;

    public string playerTag = Tags.Player;

    public List<ColliderStreamer> colliderStreamers = new();

    public ITileScenePackage? ScenePackage { get; set; }

    internal ITileScenePackage Package => ScenePackage ??= new PackageTileScenes();

    public void AddColliderStreamer(ColliderStreamer colliderStreamer) => colliderStreamers.Add(colliderStreamer);

    /// <summary>Hands an arrived zone scene's root to the first registered streamer of the same scene name.</summary>
    public void AddColliderScene(ColliderScene colliderScene)
    {
        foreach (var streamer in colliderStreamers)
        {
            if (streamer == null || streamer.sceneName != colliderScene.sceneName) continue;
            streamer.SetSceneObject(colliderScene.SceneObject);
            return;
        }
    }

    protected override void OnUpdate()
    {
        if (!spawnedPlayer || player != null || string.IsNullOrEmpty(playerTag)) return;
        player = SceneObject.FindWithTag(playerTag)?.Transform;
    }

    internal static ColliderStreamerManager? Find() =>
        SceneObject.FindWithTag(COLLIDERSTREAMERMANAGERTAG)?.GetComponent<ColliderStreamerManager>();
}
