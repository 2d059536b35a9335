using Engine.Geometry;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// A thin bar of <see cref="Segments"/> blocks across its rectangle, fading from the graphic's colour at the left
/// to clear at the right: a graphic of the gameplay module's own, drawn by the canvas like the kit's images and
/// labels. The blocks are placed when the geometry is rebuilt; drawing only sends them.
/// </summary>
public sealed class AccentBar : Graphic
{
    public const int Segments = 12;

    private readonly Rect[] _blocks = new Rect[Segments];

    protected override void BuildGeometry()
    {
        var r = ScreenRect;
        var step = r.Width / Segments;
        var gap = step * 0.2f;
        for (var i = 0; i < Segments; i++) _blocks[i] = new Rect(r.X + i * step, r.Y, step - gap, r.Height);
    }

    protected override int Draw(IUIDrawTarget target, Color color)
    {
        for (var i = 0; i < Segments; i++)
            target.DrawRect(_blocks[i], color * (1f - i / (float)Segments));
        return Segments;
    }
}
