namespace Engine.Device;

/// <summary>
/// Where <see cref="SystemInfo"/> gets the machine's identity and hardware figures from. Implementations read
/// each value at most once and may be called from any thread.
/// </summary>
public interface ISystemInfoProvider
{
    /// <summary>An id that stays the same for this machine across runs.</summary>
    string DeviceUniqueId { get; }

    string DeviceName { get; }

    /// <summary>The machine's model, without the maker's name.</summary>
    string DeviceModel { get; }

    string OperatingSystem { get; }

    /// <summary>The processor's name; it names the maker (Intel, AMD) or the architecture (ARM, aarch64).</summary>
    string ProcessorType { get; }

    int ProcessorCount { get; }

    /// <summary>Processor frequency in MHz; 0 when unknown.</summary>
    int ProcessorFrequency { get; }

    /// <summary>Installed memory in MB.</summary>
    int SystemMemorySize { get; }
}
