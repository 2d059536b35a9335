using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Tessaloom2;

/// <summary>
/// A text readout of the player's position and, with a world mover, its position in the unmoved world; the text is
/// rebuilt only on frames where either changed.
/// </summary>
public sealed class PlayerPositionUI : Component
{
    public Transform? player;

    public WorldMover? worldMover;

    public Text? text;

    private Vector3 _shown = new(float.NaN);
    private Vector3 _shownReal = new(float.NaN);
    private bool _shownMover;

    protected override void OnFirstFrame()
    {
        if (player == null) EngineLog.Error("Player is not connected to Position Gizmo");
        if (text != null) text.text = "Player position: Player is not connected to Position Gizmo";
    }

    protected override void OnUpdate()
    {
        if (player == null || text == null) return;
        var at = player.Position;
        var real = worldMover != null ? worldMover.playerPositionMovedLooped : default;
        if (at == _shown && real == _shownReal && _shownMover == (worldMover != null)) return;
        (_shown, _shownReal, _shownMover) = (at, real, worldMover != null);
        var position = at.ToText();
        text.text = worldMover != null
            ? "Player position: " + position + "\nPlayer real position: " + worldMover.playerPositionMovedLooped.ToText()
            : "Player position: " + position + "\nPlayer real position: Not Connected to World Mover";
    }
}
