namespace Engine.Device;

/// <summary>The Android bridge of desktop builds: there is no Android side, so every answer is null.</summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public int? GetPackageVersionCode() => null;
}
