namespace Platform.Packages;

/// <summary>One loaded (or loading) asset of an address and type, shared by every handle of it.</summary>
internal sealed class AssetSlot
{
    public AssetSlot(string address, Type type)
    {
        Address = address;
        Type = type;
    }

    public string Address { get; }

    public Type Type { get; }

    public object? Asset { get; set; }

    public string? Error { get; set; }

    public bool Loading { get; set; }

    /// <summary>Handles not yet released.</summary>
    public int Refs { get; set; }

    /// <summary>The bundles this slot holds (its own first, then its dependencies); empty in editor simulation.</summary>
    public List<BundleSlot> Bundles { get; } = new();

    /// <summary>
    /// Worker-thread result of an asynchronous load: the stored bytes or the reason they are missing, and for a kind
    /// decoded in two stages its parsed data or the exception the parse threw.
    /// </summary>
    public Task<LoadedBytes>? Pending { get; set; }
}
