using System.Buffers.Binary;
using System.Text;
using Engine.Logging;
using Microsoft.Win32.SafeHandles;

namespace Platform.Packages;

/// <summary>
/// An opened bundle file: its table of contents is read once, entries are read on request straight from the file.
/// The file stays open until <see cref="Unload"/>. Reads are safe from any thread.
/// </summary>
public sealed class Bundle
{
    private readonly SafeFileHandle _handle;
    private readonly Dictionary<string, (long Offset, long Length)> _entries;
    private readonly long _payloadStart;

    private Bundle(string path, SafeFileHandle handle, long payloadStart, Dictionary<string, (long, long)> entries)
    {
        Path = path;
        _handle = handle;
        _payloadStart = payloadStart;
        _entries = entries;
    }

    public string Path { get; }

    public bool IsUnloaded => _handle.IsClosed;

    public IEnumerable<string> Addresses => _entries.Keys;

    public bool Contains(string address) => _entries.ContainsKey(address);

    /// <summary>
    /// Opens the bundle at <paramref name="path"/> whose payload starts at <paramref name="offset"/>. A non-zero
    /// <paramref name="crc"/> is checked against the whole file first. Null (logged) when the file is missing,
    /// fails its check or has no readable table of contents.
    /// </summary>
    public static Bundle? LoadFromFile(string path, uint crc, long offset)
    {
        SafeFileHandle? handle = null;
        try
        {
            if (!File.Exists(path))
            {
                EngineLog.Error($"bundle file not found: {path}");
                return null;
            }
            if (crc != 0)
            {
                var actual = Crc32.OfFile(path);
                if (actual != Crc32.ToText(crc))
                {
                    EngineLog.Error($"bundle file fails its CRC check: {path}");
                    return null;
                }
            }
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var length = RandomAccess.GetLength(handle);
            var entries = ReadContents(handle, offset, length);
            if (entries == null)
            {
                EngineLog.Error($"bundle file has no readable contents: {path}");
                handle.Dispose();
                return null;
            }
            return new Bundle(path, handle, offset, entries);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            EngineLog.Error($"bundle file cannot be read: {path} ({ex.Message})");
            return null;
        }
    }

    /// <summary>The bytes stored under the address; null when the bundle has no such entry or was unloaded.</summary>
    public byte[]? Read(string address)
    {
        if (!_entries.TryGetValue(address, out var e) || _handle.IsClosed) return null;
        var data = new byte[e.Length];
        var done = 0;
        while (done < data.Length)
        {
            var n = RandomAccess.Read(_handle, data.AsSpan(done), _payloadStart + e.Offset + done);
            if (n <= 0) return null;
            done += n;
        }
        return data;
    }

    /// <summary>Closes the file; reads give null afterwards.</summary>
    public void Unload() => _handle.Dispose();

    private static Dictionary<string, (long, long)>? ReadContents(SafeFileHandle handle, long offset, long fileLength)
    {
        var payloadLength = fileLength - offset;
        if (payloadLength < 4) return null;
        Span<byte> four = stackalloc byte[4];
        if (RandomAccess.Read(handle, four, offset) != 4) return null;
        var count = BinaryPrimitives.ReadInt32LittleEndian(four);
        if (count < 0 || count > payloadLength / 18) return null;
        // The table is small next to the data: read a generous first slice, more when needed.
        var buffer = new byte[(int)Math.Min(payloadLength, Math.Max(256, count * 96L))];
        var got = RandomAccess.Read(handle, buffer, offset);
        var entries = new Dictionary<string, (long, long)>(count, StringComparer.Ordinal);
        var pos = 4;
        for (var i = 0; i < count; i++)
        {
            if (!Ensure(ref buffer, ref got, pos + 2, handle, offset, payloadLength)) return null;
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(pos));
            if (!Ensure(ref buffer, ref got, pos + 2 + nameLength + 16, handle, offset, payloadLength)) return null;
            var name = Encoding.UTF8.GetString(buffer, pos + 2, nameLength);
            pos += 2 + nameLength;
            var at = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(pos));
            var len = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(pos + 8));
            pos += 16;
            if (at < 0 || len < 0 || at + len > payloadLength) return null;
            entries[name] = (at, len);
        }
        return entries;
    }

    private static bool Ensure(ref byte[] buffer, ref int got, int needed, SafeFileHandle handle, long offset, long payloadLength)
    {
        if (needed <= got) return true;
        if (needed > payloadLength) return false;
        var bigger = new byte[(int)Math.Min(payloadLength, Math.Max(needed, buffer.Length * 2L))];
        got = RandomAccess.Read(handle, bigger, offset);
        buffer = bigger;
        return needed <= got;
    }
}
