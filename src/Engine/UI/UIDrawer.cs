using Engine.Loop;

namespace Engine.UI;

/// <summary>
/// Draws the canvases of a loop into one draw target in the loop's <see cref="FrameStage.UIDraw"/> stage, after the
/// 3D cameras rendered and from what the layout stage prepared (the UI pass is not run again). Every host
/// attaches one: the window host on its Raylib target, the headless host on a recording target, so both lay out
/// and draw the same UI. A loop without a UI system draws nothing. Main thread only; a frame with an unchanged UI
/// allocates nothing.
/// </summary>
public sealed class UIDrawer : IDisposable
{
    private readonly EngineLoop _loop;
    private readonly Action _draw;
    private bool _attached;

    private UIDrawer(EngineLoop loop, IUIDrawTarget target)
    {
        _loop = loop;
        Target = target;
        _draw = Draw;
        loop.Attach(FrameStage.UIDraw, _draw);
        _attached = true;
    }

    /// <summary>Draws the UI of <paramref name="loop"/> into <paramref name="target"/> in every frame until disposed.</summary>
    public static UIDrawer Attach(EngineLoop loop, IUIDrawTarget target)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(target);
        return new UIDrawer(loop, target);
    }

    public IUIDrawTarget Target { get; }

    /// <summary>Draw calls issued in the last frame (rectangles, sprites, glyphs).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Stops drawing; the target stays with the caller.</summary>
    public void Dispose()
    {
        if (!_attached) return;
        _attached = false;
        _loop.Detach(FrameStage.UIDraw, _draw);
    }

    private void Draw()
    {
        var ui = UISystem.Find(_loop);
        Target.BeginFrame(ui?.ScreenSize ?? default);
        LastDrawCalls = ui == null ? 0 : UIRenderer.Draw(ui, Target);
        FramesDrawn++;
    }
}
