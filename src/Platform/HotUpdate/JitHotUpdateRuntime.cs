using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;
using Engine.Logging;

namespace Platform.HotUpdate;

/// <summary>
/// The runtime for a just-in-time host: generic code of shared modules needs no extra metadata, so registering only
/// checks that the bytes are a managed image. Modules load into one non-collectible load context named "HotUpdate"
/// for the whole process; shared modules (framework, libraries) resolve to the host's own copies, so types,
/// singletons and events are the same on both sides. A module name loads once; asking again gives the loaded one.
/// Needs a host that is not trimmed or compiled ahead of time.
/// </summary>
public sealed class JitHotUpdateRuntime : IHotUpdateRuntime
{
    private static readonly AssemblyLoadContext Context = new("HotUpdate", isCollectible: false);
    private static readonly Dictionary<string, Assembly> Loaded = new(StringComparer.Ordinal);

    public int RegisterSupplementaryMetadata(byte[] bytes, MetadataMode mode)
    {
        _ = mode;
        if (bytes.Length == 0) return HotUpdateErrorCode.Empty;
        return IsManagedImage(bytes) ? HotUpdateErrorCode.OK : HotUpdateErrorCode.NotManagedImage;
    }

    public Assembly? LoadModule(byte[] module, byte[]? symbols)
    {
        if (!IsManagedImage(module))
        {
            EngineLog.Error("hot-update module is not a managed image");
            return null;
        }
        var name = ModuleName(module);
        if (name != null && Loaded.TryGetValue(name, out var existing)) return existing;
        try
        {
            using var code = new MemoryStream(module, writable: false);
            using var pdb = symbols is { Length: > 0 } ? new MemoryStream(symbols, writable: false) : null;
            Assembly assembly;
            try
            {
                assembly = Context.LoadFromStream(code, pdb);
            }
            catch (BadImageFormatException) when (pdb != null)
            {
                EngineLog.Warning("hot-update symbols do not fit the module; loading it without them");
                code.Position = 0;
                assembly = Context.LoadFromStream(code);
            }
            if (name != null) Loaded[name] = assembly;
            return assembly;
        }
        catch (Exception ex) when (ex is BadImageFormatException or FileLoadException or IOException)
        {
            EngineLog.Error("hot-update module cannot be loaded: " + ex.Message);
            return null;
        }
    }

    public static bool IsManagedImage(byte[] bytes)
    {
        try
        {
            using var pe = new PEReader(new MemoryStream(bytes, writable: false));
            return pe.HasMetadata;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    private static string? ModuleName(byte[] bytes)
    {
        try
        {
            using var pe = new PEReader(new MemoryStream(bytes, writable: false));
            var md = pe.GetMetadataReader();
            return md.GetString(md.GetAssemblyDefinition().Name);
        }
        catch (Exception ex) when (ex is BadImageFormatException or InvalidOperationException)
        {
            return null;
        }
    }
}
