namespace Engine.IO;

/// <summary>
/// The app's folders: persistent data (per user, writable), streaming assets (shipped files beside the app) and
/// the app's data folder. Each can be overridden (tests point them at temporary folders). Paths are returned as set,
/// with the platform's separators; callers that build "/" paths normalise them.
/// </summary>
public static class AppPaths
{
    private static string? _persistentData;
    private static string? _streamingAssets;
    private static string? _data;

    /// <summary>Writable per-user folder: $XDG_DATA_HOME/LarkDale, or ~/.local/share/LarkDale.</summary>
    public static string PersistentData
    {
        get => _persistentData ??= DefaultPersistent();
        set => _persistentData = value;
    }

    /// <summary>Files shipped beside the executable, in "StreamingAssets".</summary>
    public static string StreamingAssets
    {
        get => _streamingAssets ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => _streamingAssets = value;
    }

    /// <summary>The app's own data folder, "Data" beside the executable.</summary>
    public static string Data
    {
        get => _data ??= Path.Combine(AppContext.BaseDirectory, "Data");
        set => _data = value;
    }

    /// <summary>Forgets every override, back to the defaults.</summary>
    public static void Reset()
    {
        _persistentData = null;
        _streamingAssets = null;
        _data = null;
    }

    private static string DefaultPersistent()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "LarkDale");
    }
}
