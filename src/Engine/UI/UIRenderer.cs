using Engine.Geometry;

namespace Engine.UI;

/// <summary>
/// Sends the canvases of a <see cref="UISystem"/> to a draw target in the kit's draw order: canvases as in
/// <see cref="UISystem.DrawOrder"/>, graphics back to front, a clip change only where it changes, graphics that
/// their camera culls or that are fully transparent skipped. Each graphic issues its own calls
/// (<see cref="Graphic.Draw"/>) into its canvas's retained draw list, once and again after each change; every
/// draw re-issues those lists from arrays. Reads only what the UI pass prepared (it does not run the pass: in a
/// frame the layout stage has, outside one call <see cref="UISystem.ForceUpdate"/> first), so drawing an
/// unchanged canvas allocates nothing and touches no graphic.
/// </summary>
public static class UIRenderer
{
    /// <summary>Draws every canvas; returns the number of draw calls issued (rectangles, sprites, glyphs).</summary>
    public static int Draw(UISystem ui, IUIDrawTarget target)
    {
        ui.PrepareDrawLists();
        var calls = 0;
        var clipOn = false;
        var clip = default(Rect);
        var order = ui.DrawOrder;
        for (var ci = 0; ci < order.Count; ci++)
        {
            var canvas = order[ci];
            calls += canvas.DrawCommands.Replay(target, canvas.DrawCamera, ref clipOn, ref clip);
        }
        if (clipOn) target.SetClip(null);
        return calls;
    }
}
