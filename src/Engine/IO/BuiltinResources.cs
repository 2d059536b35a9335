using Engine.Logging;

namespace Engine.IO;

/// <summary>
/// Files packed with the app: everything under the "Resources" folder beside the executable, plus extra roots
/// added with <see cref="AddRoot"/> (searched after it, in the order they were added). A resource name is a
/// "/"-separated path without extension ("GameConfig", "Databin/Text"); it matches a file of that name with no
/// extension or with ".txt", ".json" or ".bytes", tried in that order in each root. Names are case-sensitive.
/// Reads are synchronous; any thread.
/// </summary>
public static class BuiltinResources
{
    private static readonly string[] Extensions = { "", ".txt", ".json", ".bytes" };
    private static readonly object Gate = new();
    private static readonly List<string> ExtraRoots = new();

    /// <summary>The folder shipped beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Every root searched, in search order.</summary>
    public static IReadOnlyList<string> Roots
    {
        get
        {
            lock (Gate) return ExtraRoots.Prepend(DefaultRoot).ToArray();
        }
    }

    public static void AddRoot(string directory)
    {
        var full = Path.GetFullPath(directory);
        lock (Gate)
            if (!ExtraRoots.Contains(full)) ExtraRoots.Add(full);
    }

    public static void RemoveRoot(string directory)
    {
        var full = Path.GetFullPath(directory);
        lock (Gate) ExtraRoots.Remove(full);
    }

    /// <summary>Drops every root added with <see cref="AddRoot"/>.</summary>
    public static void ResetRoots()
    {
        lock (Gate) ExtraRoots.Clear();
    }

    /// <summary>
    /// The resource called <paramref name="name"/>, or null when no root has it (no log line) or it could not be
    /// read. Names holding "..", backslashes or a rooted path are refused with an error log line.
    /// </summary>
    public static TextAsset? LoadText(string name)
    {
        if (!IsValidName(name))
        {
            EngineLog.Error($"Resource name '{name}' is not a plain relative \"/\" path");
            return null;
        }

        var path = Find(name);
        if (path == null) return null;
        try
        {
            return new TextAsset(name[(name.LastIndexOf('/') + 1)..], File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Resource '{name}' could not be read from '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>True when <paramref name="name"/> names a resource that exists.</summary>
    public static bool Exists(string name) => IsValidName(name) && Find(name) != null;

    private static string? Find(string name)
    {
        var relative = name.Replace('/', Path.DirectorySeparatorChar);
        foreach (var root in Roots)
            foreach (var ext in Extensions)
            {
                var candidate = Path.Combine(root, relative + ext);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    private static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name)
        && !name.Contains("..", StringComparison.Ordinal)
        && !name.Contains('\\')
        && !name.StartsWith('/')
        && !name.EndsWith('/')
        && !name.Contains(':')
        && !Path.IsPathRooted(name);
}
