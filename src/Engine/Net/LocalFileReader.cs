using System.Security.Cryptography;

namespace Engine.Net;

/// <summary>
/// Serves a GET of a local path or file:// URL straight from disk (shipped streaming assets), with the same range
/// and download-to-file rules as the network path; a whole read answers 200. Synchronous; any thread.
/// </summary>
internal static class LocalFileReader
{
    private const int BufferSize = 81920;

    /// <summary>The file a URL names when it is a file:// URL or a rooted local path; null for anything else.</summary>
    public static string? LocalPath(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
        return !url.Contains("://", StringComparison.Ordinal) && Path.IsPathRooted(url) ? url : null;
    }

    /// <param name="from">First byte wanted; with a <paramref name="downloadPath"/> the bytes are appended to it.</param>
    /// <param name="to">Last byte wanted (inclusive); the end of the file when null.</param>
    /// <param name="maxMemoryBytes">The largest read kept in memory (no limit for a download to file).</param>
    /// <param name="hashAlgorithm">Hashes the file written to <paramref name="downloadPath"/> (see <see cref="WebOutcome.Hash"/>).</param>
    public static WebOutcome Read(string path, long? from, long? to, string? downloadPath, TransferProgress progress, long maxMemoryBytes,
        HashAlgorithmName? hashAlgorithm = null)
    {
        try
        {
            if (!File.Exists(path)) return WebOutcome.Failed($"File not found: {path}");
            using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var start = Math.Min(from ?? 0, source.Length);
            var end = Math.Min(to.HasValue ? to.Value + 1 : source.Length, source.Length);
            if (downloadPath == null && end - start > maxMemoryBytes)
                return WebOutcome.Failed(HttpExchange.TooLarge($"'{path}' has {end - start} bytes", maxMemoryBytes));
            source.Position = start;
            progress.Expect(end - start);
            using var hash = downloadPath != null && hashAlgorithm is { } algorithm ? IncrementalHash.CreateHash(algorithm) : null;
            using var sink = downloadPath != null ? BodySink.ToFile(downloadPath, append: from.HasValue, hash) : BodySink.InMemory();
            var buffer = new byte[BufferSize];
            for (var left = end - start; left > 0;)
            {
                var n = source.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                if (n == 0) break;
                sink.Stream.Write(buffer, 0, n);
                hash?.AppendData(buffer, 0, n);
                left -= n;
                progress.Add(n);
            }
            var bytes = sink.MemoryBytes;
            sink.Commit();
            return new WebOutcome(true, 200, null, bytes, null) { Hash = hash == null ? null : Convert.ToHexStringLower(hash.GetHashAndReset()) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return WebOutcome.Failed($"Cannot read '{path}': {ex.Message}");
        }
    }
}
