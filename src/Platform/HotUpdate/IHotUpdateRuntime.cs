using System.Reflection;

namespace Platform.HotUpdate;

/// <summary>Loads gameplay code modules from bytes. Main thread only.</summary>
public interface IHotUpdateRuntime
{
    /// <summary>Registers metadata of a shared module; 0 when accepted, else an error code (see <see cref="HotUpdateErrorCode"/>).</summary>
    int RegisterSupplementaryMetadata(byte[] bytes, MetadataMode mode);

    /// <summary>Loads a module with its symbols (may be null); null (logged) when the bytes are no loadable module.</summary>
    Assembly? LoadModule(byte[] module, byte[]? symbols);
}
