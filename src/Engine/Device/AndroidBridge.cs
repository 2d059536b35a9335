namespace Engine.Device;

/// <summary>The Android bridge in use, chosen once at start-up; <see cref="DesktopAndroidBridge"/> by default. Main thread.</summary>
public static class AndroidBridge
{
    public static IAndroidBridge Current { get; set; } = new DesktopAndroidBridge();
}
