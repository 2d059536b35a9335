using System.Numerics;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// Puts the player at this component's place: the streamers check their tiles at once, the loading screen shows and
/// the player mover parks the player until the destination has loaded. Before the player is known, a call only
/// takes it from the first streamer. Main thread.
/// </summary>
public sealed class PlayerTeleport : Component
{
    public UILoadingStreamer? uiLoadingStreamer;

    public PlayerMover? playerMover;

    public Streamer[] streamers = [];

    public Transform? player;

    public WorldMover? worldMover;

    public void Teleport(bool showLoadingScreen)
    {
        if (player == null)
        {
            if (streamers is { Length: > 0 } && streamers[0] != null && streamers[0].player != null) player = streamers[0].player;
            return;
        }
        player.Position = Transform.Position + (worldMover != null ? worldMover.currentMove : Vector3.Zero);
        player.Rotation = Transform.Rotation;
        foreach (var streamer in streamers)
        {
            if (streamer == null) continue;
            streamer.showLoadingScreen = showLoadingScreen;
            streamer.CheckPositionTiles();
        }
        uiLoadingStreamer?.Show();
        playerMover?.MovePlayer();
    }
}
