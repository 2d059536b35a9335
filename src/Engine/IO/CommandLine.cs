namespace Engine.IO;

/// <summary>
/// The process's command line as the app sees it: by default <see cref="Environment.GetCommandLineArgs"/>
/// (the program path first); tests and launchers replace it. Main thread.
/// </summary>
public static class CommandLine
{
    private static string[]? _args;

    public static string[] Args
    {
        get => _args ??= Environment.GetCommandLineArgs();
        set => _args = value ?? Array.Empty<string>();
    }

    /// <summary>Back to the real command line.</summary>
    public static void Reset() => _args = null;
}
