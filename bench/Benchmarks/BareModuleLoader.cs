using System.Runtime.Loader;

namespace Benchmarks;

/// <summary>
/// A bare console program that loads the built gameplay module from its bytes into a fresh
/// <see cref="AssemblyLoadContext"/> and resolves its entry type, then exits. Exit code 0 when the type resolves, after the line
/// <see cref="ResolvedLine"/>.
/// </summary>
public static class BareModuleLoader
{
    public const string Switch = "--bare-module-loader";

    public const string EntryTypeName = "Game.HotUpdateMain";

    /// <summary>Written once the entry type resolved.</summary>
    public const string ResolvedLine = "entry type resolved";

    public static int Run(string modulePath)
    {
        var bytes = File.ReadAllBytes(modulePath);
        var context = new AssemblyLoadContext("HotUpdate", isCollectible: true);
        using var stream = new MemoryStream(bytes, writable: false);
        var assembly = context.LoadFromStream(stream);
        if (assembly.GetType(EntryTypeName) == null) return 1;
        Console.WriteLine(ResolvedLine);
        return 0;
    }

    /// <summary>The module the gameplay project built (Release first, then Debug), found from the repository root above this executable; null when none is built.</summary>
    public static string? FindBuiltModule()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "LarkDale.sln"))) continue;
            foreach (var configuration in new[] { "Release", "Debug" })
            {
                var path = Path.Combine(dir.FullName, "samples", "Gameplay", "bin", configuration, "net10.0", "HotUpdate.dll");
                if (File.Exists(path)) return path;
            }
            return null;
        }
        return null;
    }
}
