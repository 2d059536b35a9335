namespace Platform.Packages;

/// <summary>The stored bytes of one asset, handed to an asset decoder.</summary>
public readonly record struct AssetSource(string Address, byte[] Bytes);
