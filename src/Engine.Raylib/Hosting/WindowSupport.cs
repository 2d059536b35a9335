using System.Runtime.InteropServices;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Whether this process can open a Raylib window, checked without touching the window system: opening a window
/// with no display to talk to can abort the whole process, so hosts ask here first.
/// </summary>
public static class WindowSupport
{
    /// <summary>
    /// Why no window can be opened, or null when one may be. On Linux and the BSDs a display server must be named
    /// by DISPLAY (X11) or WAYLAND_DISPLAY; other systems always have a desktop. The native Raylib library must load.
    /// </summary>
    public static string? FindObstacle(Func<string, string?> environment)
    {
        var needsDisplayVariable = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        if (needsDisplayVariable
            && string.IsNullOrEmpty(environment("DISPLAY"))
            && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";

        if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out _))
            return $"the native library '{Raylib_cs.Raylib.NativeLibName}' could not be loaded";

        return null;
    }

    /// <summary><see cref="FindObstacle"/> for this process's environment.</summary>
    public static string? FindObstacle() => FindObstacle(Environment.GetEnvironmentVariable);
}
