using Engine.Geometry;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Sends the canvases of a <see cref="UISystem"/> to a draw target in the kit's draw order: canvases as in
/// <see cref="UISystem.DrawOrder"/>, graphics back to front, a clip change only where it changes, graphics that
/// their camera culls or that are fully transparent skipped. Each graphic issues its own calls
/// (<see cref="Graphic.Draw"/>). Reads only what the UI pass prepared (it does not run the pass: in a frame the
/// layout stage has, outside one call <see cref="UISystem.ForceUpdate"/> first), so drawing an unchanged canvas
/// allocates nothing.
/// </summary>
public static class UIRenderer
{
    /// <summary>Draws every canvas; returns the number of draw calls issued (rectangles, sprites, glyphs).</summary>
    public static int Draw(UISystem ui, IUIDrawTarget target)
    {
        var calls = 0;
        var clipOn = false;
        var clip = default(Rect);
        var order = ui.DrawOrder;
        for (var ci = 0; ci < order.Count; ci++)
        {
            var canvas = order[ci];
            var camera = canvas.DrawCamera;
            var list = canvas.Graphics;
            for (var gi = 0; gi < list.Count; gi++)
            {
                var g = list[gi];
                if (camera != null && camera.CullsLayer(g.SceneObject.Layer)) continue;
                var color = g.FinalColor;
                if (color.A <= 0.001f) continue;
                if (g.HasClip != clipOn || (clipOn && g.ClipRect != clip))
                {
                    clipOn = g.HasClip;
                    clip = g.ClipRect;
                    target.SetClip(clipOn ? clip : null);
                }
                calls += g.DrawTo(target, color);
            }
        }
        if (clipOn) target.SetClip(null);
        return calls;
    }
}
