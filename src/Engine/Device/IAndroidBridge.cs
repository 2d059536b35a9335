namespace Engine.Device;

/// <summary>
/// Calls into the Android side of the app (the activity and its package manager). Desktop builds have no such
/// side and answer null. Main thread.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The installed package's "versionCode" (activity → package manager → package info); null when unavailable.</summary>
    int? GetPackageVersionCode();
}
