namespace Engine.Device;

/// <summary>
/// Which platform the app runs as. <see cref="Current"/> defaults to the player of the operating system the process
/// runs on (LinuxPlayer on Linux); start-up code and tests may set it. Main thread.
/// </summary>
public static class PlatformInfo
{
    private static RuntimePlatform? _current;

    public static RuntimePlatform Current
    {
        get => _current ??= Detect();
        set => _current = value;
    }

    /// <summary>True in editor builds (tools that edit game data); false for the player.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>Back to the detected platform and a player build.</summary>
    public static void Reset()
    {
        _current = null;
        IsEditor = false;
    }

    private static RuntimePlatform Detect()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhone;
        if (OperatingSystem.IsLinux()) return RuntimePlatform.LinuxPlayer;
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.MacPlayer;
        return RuntimePlatform.Other;
    }
}
