using Engine.Geometry;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Tessaloom2;

/// <summary>
/// Parks the player at <see cref="safePosition"/> while the streamers load around the destination: a "Temporary"
/// object stands in for the player at the destination, and once every streamer has run its first loading pass and
/// their mean progress is full, the player is put there and <see cref="onDone"/> fires. With a spawned player it
/// waits until the player can be found by tag. Main thread.
/// </summary>
public sealed class PlayerMover : Component
{
    public Streamer[] streamers = [];

    public Transform? player;

    public Transform? safePosition;

    public UIEvent onDone = new();

    public SceneObject? temporaryObject;

    public float progress;

    public bool waitForPlayer;

    public bool playerMoved;

    protected override void OnCreate()
    {
        if (streamers is not { Length: > 0 } || streamers[0] == null) return;
        if (!streamers[0].spawnedPlayer) MovePlayer();
        else waitForPlayer = true;
    }

    public void MovePlayer()
    {
        if (player == null)
        {
            EngineLog.Warning("PlayerMover has no player to move");
            return;
        }
        if (SceneObject.IsAlive(temporaryObject)) SceneObject.Destroy(temporaryObject);
        var temporary = new SceneObject("Temporary");
        temporary.Transform.Position = player.Position;
        temporary.Transform.Rotation = player.Rotation;
        temporaryObject = temporary;
        foreach (var streamer in streamers)
            if (streamer != null) streamer.player = temporary.Transform;
        if (safePosition != null)
        {
            EngineLog.Info("PlayerMover safe position " + safePosition.Position.ToText());
            player.Position = safePosition.Position;
            player.Rotation = safePosition.Rotation;
        }
        SceneObject.SetActive(true);
        playerMoved = false;
    }

    public void Done()
    {
        if (player != null && SceneObject.IsAlive(temporaryObject))
        {
            player.Position = temporaryObject!.Transform.Position;
            player.Rotation = temporaryObject.Transform.Rotation;
        }
        foreach (var streamer in streamers)
            if (streamer != null) streamer.player = player;
        if (SceneObject.IsAlive(temporaryObject)) SceneObject.Destroy(temporaryObject);
        temporaryObject = null;
        playerMoved = true;
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (waitForPlayer)
        {
            if (player == null && streamers is { Length: > 0 } && streamers[0] != null && !string.IsNullOrEmpty(streamers[0].playerTag))
                player = SceneObject.FindWithTag(streamers[0].playerTag)?.Transform;
            if (player == null) return;
            MovePlayer();
            waitForPlayer = false;
            return;
        }
        if (playerMoved) return;
        if (streamers == null || streamers.Length == 0)
        {
            EngineLog.Info("No streamer Attached");
            return;
        }
        progress = Streamer.MeanProgress(streamers, out var initialized);
        if (progress < 1f || !initialized) return;
        onDone?.Invoke();
        Done();
    }
}
