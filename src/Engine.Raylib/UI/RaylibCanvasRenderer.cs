using Engine.Loop;
using Engine.UI;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>
/// Draws a loop's canvases into the open Raylib window in the UI draw stage of every frame (over the 3D cameras),
/// with the shipped Latin and CJK faces, which are also the UI's text measurer. Attach after the window is open;
/// dispose before it closes.
/// </summary>
public sealed class RaylibCanvasRenderer : IDisposable
{
    /// <summary>The shipped faces beside the executable, in the order they are asked for a character: Latin, then CJK.</summary>
    public static string[] DefaultFontPaths => new[]
    {
        Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"),
        Path.Combine(AppContext.BaseDirectory, "Fonts", "DroidSansFallbackFull.ttf"),
    };

    private readonly UISystem _ui;
    private readonly RaylibFontMeasurer _font;
    private readonly RaylibUIDrawTarget _target;
    private readonly UIDrawer _drawer;
    private bool _disposed;

    private RaylibCanvasRenderer(EngineLoop loop, string[] fontPaths)
    {
        _ui = UISystem.For(loop);
        _font = new RaylibFontMeasurer(fontPaths);
        _target = new RaylibUIDrawTarget(_font);
        _ui.TextMeasurer = _font;
        _drawer = UIDrawer.Attach(loop, _target);
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int LastDrawCalls => _drawer.LastDrawCalls;

    public RaylibFontMeasurer Font => _font;

    public static RaylibCanvasRenderer Attach(EngineLoop loop, params string[] fontPaths) =>
        new(loop, fontPaths.Length > 0 ? fontPaths : DefaultFontPaths);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _drawer.Dispose();
        _ui.TextMeasurer = new FixedAdvanceTextMeasurer();
        // GPU objects die with the window's context; free them only while it is open.
        if (!IsWindowReady()) return;
        _target.Dispose();
        _font.Dispose();
    }
}
