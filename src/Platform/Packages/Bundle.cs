using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using Engine.Logging;
using Microsoft.Win32.SafeHandles;

namespace Platform.Packages;

/// <summary>
/// An opened bundle, read from a file or from bytes in memory: its table of contents is read once, entries are read
/// on request (from a file, straight from disk). A file stays open until <see cref="Unload"/>. Reads are safe from
/// any thread.
/// A file's CRC is checked on its first open in the process; later opens of the same file with the same length
/// and write time skip the check, so reopening a bundle costs a stat, not a pass over the whole file.
/// </summary>
public sealed class Bundle
{
    private static readonly ConcurrentDictionary<string, (uint Crc, long Length, DateTime Written)> Verified = new(StringComparer.Ordinal);

    private readonly SafeFileHandle? _handle;
    private byte[]? _memory;
    private readonly Dictionary<string, (long Offset, long Length)> _entries;
    private readonly long _payloadStart;

    private Bundle(string path, SafeFileHandle? handle, byte[]? memory, long payloadStart, Dictionary<string, (long, long)> entries)
    {
        Path = path;
        _handle = handle;
        _memory = memory;
        _payloadStart = payloadStart;
        _entries = entries;
    }

    private delegate int ReadAt(Span<byte> into, long position);

    /// <summary>The file the bundle was opened from; empty for a bundle in memory.</summary>
    public string Path { get; }

    public bool IsUnloaded => _handle?.IsClosed ?? _memory == null;

    public IEnumerable<string> Addresses => _entries.Keys;

    public bool Contains(string address) => _entries.ContainsKey(address);

    /// <summary>
    /// Opens the bundle at <paramref name="path"/> whose payload starts at <paramref name="offset"/>. A non-zero
    /// <paramref name="crc"/> is checked against the whole file first. Null (logged) when the file is missing,
    /// fails its check or has no readable table of contents.
    /// </summary>
    public static Bundle? LoadFromFile(string path, uint? crc, long offset)
    {
        SafeFileHandle? handle = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                EngineLog.Error($"bundle file not found: {path}");
                return null;
            }
            if (crc is { } expected)
            {
                var stamp = (expected, info.Length, info.LastWriteTimeUtc);
                if (!Verified.TryGetValue(path, out var seen) || seen != stamp)
                {
                    Verified.TryRemove(path, out _);
                    var actual = Crc32.OfFile(path);
                    if (actual != Crc32.ToText(expected))
                    {
                        EngineLog.Error($"bundle file fails its CRC check: {path}");
                        return null;
                    }
                    Verified[path] = stamp;
                }
            }
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var length = RandomAccess.GetLength(handle);
            var h = handle;
            var entries = ReadContents((into, at) => RandomAccess.Read(h, into, at), offset, length);
            if (entries == null)
            {
                EngineLog.Error($"bundle file has no readable contents: {path}");
                handle.Dispose();
                return null;
            }
            return new Bundle(path, handle, null, offset, entries);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            EngineLog.Error($"bundle file cannot be read: {path} ({ex.Message})");
            return null;
        }
    }

    /// <summary>
    /// A bundle over bytes in memory whose payload starts at <paramref name="offset"/>; the array is kept, not
    /// copied. Null (logged) when the bytes hold no readable table of contents.
    /// </summary>
    public static Bundle? LoadFromMemory(byte[] data, long offset)
    {
        if (offset < 0 || offset > data.Length)
        {
            EngineLog.Error($"bundle in memory is shorter ({data.Length} bytes) than its prefix ({offset} bytes)");
            return null;
        }
        var entries = ReadContents((into, at) => CopyFrom(data, into, at), offset, data.Length);
        if (entries == null)
        {
            EngineLog.Error("bundle in memory has no readable contents");
            return null;
        }
        return new Bundle("", null, data, offset, entries);
    }

    /// <summary>Forgets that the file passed its check (it was deleted or replaced); its next open checks it again.</summary>
    public static void ForgetVerified(string path) => Verified.TryRemove(path, out _);

    /// <summary>The bytes stored under the address; null when the bundle has no such entry or was unloaded.</summary>
    public byte[]? Read(string address)
    {
        if (!_entries.TryGetValue(address, out var e) || IsUnloaded) return null;
        var data = new byte[e.Length];
        var memory = _memory;
        if (_handle == null)
        {
            if (memory == null) return null;
            memory.AsSpan((int)(_payloadStart + e.Offset), data.Length).CopyTo(data);
            return data;
        }
        var done = 0;
        while (done < data.Length)
        {
            var n = RandomAccess.Read(_handle, data.AsSpan(done), _payloadStart + e.Offset + done);
            if (n <= 0) return null;
            done += n;
        }
        return data;
    }

    /// <summary>Closes the file (or lets go of the bytes); reads give null afterwards.</summary>
    public void Unload()
    {
        _handle?.Dispose();
        _memory = null;
    }

    private static int CopyFrom(byte[] data, Span<byte> into, long at)
    {
        if (at >= data.Length) return 0;
        var n = (int)Math.Min(into.Length, data.Length - at);
        data.AsSpan((int)at, n).CopyTo(into);
        return n;
    }

    private static Dictionary<string, (long, long)>? ReadContents(ReadAt read, long offset, long fileLength)
    {
        var payloadLength = fileLength - offset;
        if (payloadLength < 4) return null;
        // The table is small next to the data: one read of a generous first slice, more when needed.
        var buffer = new byte[(int)Math.Min(payloadLength, 512)];
        var got = read(buffer, offset);
        if (got < 4) return null;
        var count = BinaryPrimitives.ReadInt32LittleEndian(buffer);
        if (count < 0 || count > payloadLength / 18) return null;
        var entries = new Dictionary<string, (long, long)>(count, StringComparer.Ordinal);
        var pos = 4;
        for (var i = 0; i < count; i++)
        {
            if (!Ensure(ref buffer, ref got, pos + 2, read, offset, payloadLength)) return null;
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(pos));
            if (!Ensure(ref buffer, ref got, pos + 2 + nameLength + 16, read, offset, payloadLength)) return null;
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

    private static bool Ensure(ref byte[] buffer, ref int got, int needed, ReadAt read, long offset, long payloadLength)
    {
        if (needed <= got) return true;
        if (needed > payloadLength) return false;
        var bigger = new byte[(int)Math.Min(payloadLength, Math.Max(needed, buffer.Length * 2L))];
        got = read(bigger, offset);
        buffer = bigger;
        return needed <= got;
    }
}
