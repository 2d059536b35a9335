using System.Text;

namespace Engine.IO;

/// <summary>A text or binary file shipped with the app, read whole. Immutable; safe to share between threads.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The last segment of the resource name, without extension.</summary>
    public string Name { get; }

    /// <summary>The file's raw contents.</summary>
    public byte[] Bytes { get; }

    /// <summary>The contents decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= Decode(Bytes);

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        var bom = Encoding.UTF8.Preamble;
        if (span.StartsWith(bom)) span = span[bom.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
