using System.Buffers;
using System.Security.Cryptography;
using Engine.Logging;

namespace Engine.Net;

/// <summary>
/// Where a response body goes while it arrives: memory, or a file. A whole file is written to "&lt;path&gt;.part"
/// and moved over the target only when complete, so the target is never half-written; an appended range goes
/// straight onto the end of the target, and what arrived before a failure stays there for the next resume. Only the
/// whole file is flushed to the disk before its move; appended bytes are not, as a flush would not make a resumed file
/// any more whole: whoever resumes checks the finished file (the zip updater checks its MD5). With a hash, the bytes
/// already in a target that is appended to go through it first, so it ends as the hash of the whole file once the
/// body's bytes follow. Used by one worker at a time.
/// </summary>
internal sealed class BodySink : IDisposable
{
    private readonly string? _target;
    private readonly string? _part;
    private readonly bool _append;
    private bool _finished;

    private BodySink(Stream stream, string? target, string? part, bool append)
    {
        Stream = stream;
        _target = target;
        _part = part;
        _append = append;
    }

    public Stream Stream { get; }

    public static BodySink InMemory() => new(new MemoryStream(), null, null, false);

    /// <summary>Opens the file sink; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static BodySink ToFile(string target, bool append, IncrementalHash? hash = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(target));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (append && hash != null) return new BodySink(HashExisting(target, hash), target, null, true);
        if (append) return new BodySink(new FileStream(target, FileMode.Append, FileAccess.Write, FileShare.Read), target, null, true);
        var part = target + ".part";
        return new BodySink(new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None), target, part, false);
    }

    /// <summary>Opens the target for appending after feeding the bytes it already holds to <paramref name="hash"/>.</summary>
    private static FileStream HashExisting(string target, IncrementalHash hash)
    {
        var file = new FileStream(target, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 0, FileOptions.SequentialScan);
        try
        {
            var buffer = ArrayPool<byte>.Shared.Rent(PrefixBufferSize);
            try
            {
                int n;
                while ((n = file.Read(buffer, 0, PrefixBufferSize)) > 0) hash.AppendData(buffer, 0, n);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private const int PrefixBufferSize = 256 * 1024;

    /// <summary>The bytes held in memory; empty for file sinks.</summary>
    public byte[] MemoryBytes => Stream is MemoryStream m ? m.ToArray() : Array.Empty<byte>();

    /// <summary>Ends a complete body: a whole download is flushed to the disk and moved into place; appended bytes are closed.</summary>
    public void Commit()
    {
        _finished = true;
        if (_part != null && Stream is FileStream fs) fs.Flush(true);
        Stream.Dispose();
        if (_part != null) File.Move(_part, _target!, overwrite: true);
    }

    /// <summary>Ends an incomplete body: a whole download's temp file is removed, appended bytes are kept.</summary>
    public void Dispose()
    {
        if (_finished) return;
        _finished = true;
        Stream.Dispose();
        if (_part == null) return;
        try
        {
            File.Delete(_part);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Incomplete download '{_part}' could not be removed: {ex.Message}");
        }
    }
}
