/*
 * Ties each play mode to its set of file sources: the private constructor is reached only through
 * the factories, and the get-only properties keep that pairing fixed afterwards.
 */
namespace Platform.Packages;

/// <summary>The file sources a package is initialised with; made by one of the three factories.</summary>
public sealed class PlayModeParameters
{
    private PlayModeParameters(PlayMode mode, FileSystemParameters? editor, FileSystemParameters? builtIn, FileSystemParameters? cache)
    {
        Mode = mode;
        EditorFiles = editor;
        BuiltInFiles = builtIn;
        CacheFiles = cache;
    }

    public PlayMode Mode { get; }

    /// <summary>
    /// Null in Offline and Host modes, whose factories pass no editor source.
    /// </summary>
    public FileSystemParameters? EditorFiles { get; }

    /// <summary>
    /// Null in EditorSimulation mode; Offline and Host both take it from their caller.
    /// </summary>
    public FileSystemParameters? BuiltInFiles { get; }

    /// <summary>
    /// Null outside Host mode, so check before use.
    /// </summary>
    public FileSystemParameters? CacheFiles { get; }

    public static PlayModeParameters EditorSimulation(FileSystemParameters editorFiles) => new(PlayMode.EditorSimulation, editorFiles, null, null);

    public static PlayModeParameters Offline(FileSystemParameters builtInFiles) => new(PlayMode.Offline, null, builtInFiles, null);

    public static PlayModeParameters Host(FileSystemParameters builtInFiles, FileSystemParameters cacheFiles) => new(PlayMode.Host, null, builtInFiles, cacheFiles);
}
