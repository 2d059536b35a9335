namespace Engine.IO;

/// <summary>What every <see cref="AssetRegistry{T}"/> offers without its asset type. Main thread only.</summary>
public interface IAssetRegistry
{
    /// <summary>What the registry holds, for logs ("shader", "font").</summary>
    string Kind { get; }

    /// <summary>Returns the registry to its built-in state.</summary>
    void Clear();
}
