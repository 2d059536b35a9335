using Engine.Loop;

namespace Engine.Device;

/// <summary>
/// The display the app draws to. Its size is the current frame loop's surface (<see cref="EngineLoop.SurfaceSize"/>,
/// set by the host: a window's drawing area, or 1920x1080 headless); setting it sets that surface. Without a loop
/// the size is kept here. The window backend sets the density; a headless run keeps 96 dpi. Orientation (applied by the hosts as a swap of width and height, see <see cref="Oriented"/>) and the sleep timeout are requests the backend applies
/// where the platform has them. Main thread.
/// </summary>
public static class Screen
{
    /// <summary><see cref="SleepTimeout"/> value: the screen never dims while the app runs.</summary>
    public const int NeverSleep = -2;

    /// <summary><see cref="SleepTimeout"/> value: the system's own setting applies.</summary>
    public const int SystemSetting = -1;

    private static int _width = EngineLoop.HeadlessSurfaceWidth;
    private static int _height = EngineLoop.HeadlessSurfaceHeight;

    public static int Width
    {
        get => EngineLoop.Current is { } loop ? (int)loop.SurfaceSize.X : _width;
        set
        {
            _width = value;
            if (EngineLoop.Current is { } loop) loop.SetSurfaceSize(value, loop.SurfaceSize.Y);
        }
    }

    public static int Height
    {
        get => EngineLoop.Current is { } loop ? (int)loop.SurfaceSize.Y : _height;
        set
        {
            _height = value;
            if (EngineLoop.Current is { } loop) loop.SetSurfaceSize(loop.SurfaceSize.X, value);
        }
    }

    public static float Dpi { get; set; } = 96f;

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    private static ScreenOrientation _orientation = ScreenOrientation.Landscape;
    private static bool _orientationRequested;

    /// <summary>The orientation asked for; the hosts turn their surface only once something has asked.</summary>
    public static ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            _orientationRequested = true;
        }
    }

    /// <summary>
    /// <paramref name="width"/> x <paramref name="height"/> turned to <see cref="Orientation"/>: the two swapped when a
    /// portrait orientation meets a wider-than-high size or a landscape one a higher-than-wide size; auto-rotation
    /// keeps the size. Hosts apply it to their window or surface each frame.
    /// </summary>
    public static (int Width, int Height) Oriented(int width, int height) => !_orientationRequested ? (width, height) : Orientation switch
    {
        ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown when width > height => (height, width),
        ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight when height > width => (height, width),
        _ => (width, height),
    };

    /// <summary>Back to the headless values (the current loop's surface too).</summary>
    public static void Reset()
    {
        Width = EngineLoop.HeadlessSurfaceWidth;
        Height = EngineLoop.HeadlessSurfaceHeight;
        Dpi = 96f;
        SleepTimeout = SystemSetting;
        _orientation = ScreenOrientation.Landscape;
        _orientationRequested = false;
    }
}
