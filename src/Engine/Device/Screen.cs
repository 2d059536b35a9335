namespace Engine.Device;

/// <summary>
/// The display the app draws to. The window backend sets the size and density when the window opens or changes;
/// a headless run keeps 1920x1080 at 96 dpi. Orientation and the sleep timeout are requests the backend applies
/// where the platform has them. Main thread.
/// </summary>
public static class Screen
{
    /// <summary><see cref="SleepTimeout"/> value: the screen never dims while the app runs.</summary>
    public const int NeverSleep = -2;

    /// <summary><see cref="SleepTimeout"/> value: the system's own setting applies.</summary>
    public const int SystemSetting = -1;

    public static int Width { get; set; } = 1920;

    public static int Height { get; set; } = 1080;

    public static float Dpi { get; set; } = 96f;

    /// <summary>Seconds of inactivity before the screen dims, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Landscape;

    /// <summary>Back to the headless values.</summary>
    public static void Reset()
    {
        Width = 1920;
        Height = 1080;
        Dpi = 96f;
        SleepTimeout = SystemSetting;
        Orientation = ScreenOrientation.Landscape;
    }
}
