namespace Client.Framework.ResourceBundles;

/// <summary>Raw bytes standing in for a text asset that a <see cref="ResourceBase"/> loaded.</summary>
public sealed class BinaryObject
{
    public byte[] data = Array.Empty<byte>();
}
