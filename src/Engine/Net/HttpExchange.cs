using System.Net;
using System.Security.Cryptography;

namespace Engine.Net;

/// <summary>
/// Runs one HTTP exchange on the shared client and turns every expected failure (time-out, abort, connection and
/// file errors) into a <see cref="WebOutcome"/>; other exceptions escape to the caller's task. Worker threads.
/// </summary>
internal static class HttpExchange
{
    private const int BufferSize = 81920;

    /// <param name="rangeRequested">A 206 answer is appended to <paramref name="downloadPath"/> rather than replacing it.</param>
    /// <param name="maxMemoryBytes">The largest body kept in memory; a longer one fails the exchange.</param>
    /// <param name="hashAlgorithm">Hashes the downloaded file while it is written (see <see cref="WebOutcome.Hash"/>).</param>
    public static async Task<WebOutcome> RunAsync(HttpRequestMessage message, float timeoutSeconds, bool rangeRequested,
        string? downloadPath, TransferProgress progress, long maxMemoryBytes, CancellationToken abort, Action<WebResponseHead>? onHead = null,
        HashAlgorithmName? hashAlgorithm = null)
    {
        using var timeout = new CancellationTokenSource();
        if (timeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        var token = linked.Token;
        long code = 0;
        Dictionary<string, string>? headers = null;
        try
        {
            using var response = await SharedHttpClient.Instance
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            headers = CollectHeaders(response);
            progress.Expect(response.Content.Headers.ContentLength);
            onHead?.Invoke(new WebResponseHead(code, response.Content.Headers.ContentLength, response.Content.Headers.ContentRange?.Length));

            var ok = response.IsSuccessStatusCode;
            var append = rangeRequested && response.StatusCode == HttpStatusCode.PartialContent;
            var toFile = ok && downloadPath != null;
            var limit = toFile ? long.MaxValue : maxMemoryBytes;
            if (response.Content.Headers.ContentLength is { } declared && declared > limit)
                return WebOutcome.Failed(TooLarge(declared + " bytes announced", limit), code, headers);
            using var hash = toFile && hashAlgorithm is { } algorithm ? IncrementalHash.CreateHash(algorithm) : null;
            using var sink = toFile ? BodySink.ToFile(downloadPath!, append, hash) : BodySink.InMemory();
            await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
            {
                if (!await CopyAsync(body, sink.Stream, progress, limit, hash, token).ConfigureAwait(false))
                    return WebOutcome.Failed(TooLarge("more than " + limit + " bytes sent", limit), code, headers);
            }
            var bytes = sink.MemoryBytes;
            sink.Commit();
            var error = ok ? null : $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            return new WebOutcome(ok, code, error, bytes, headers) { Hash = hash == null ? null : Convert.ToHexStringLower(hash.GetHashAndReset()) };
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return WebOutcome.Failed(WebOutcome.AbortedError, code, headers);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return WebOutcome.Failed("Request timeout", code, headers);
        }
        catch (HttpRequestException ex)
        {
            return WebOutcome.Failed("Cannot connect to destination host: " + ex.Message, code, headers);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return WebOutcome.Failed(ex.Message, code, headers);
        }
    }

    /// <summary>The error text of a body above the in-memory limit.</summary>
    internal static string TooLarge(string what, long limit) => $"Answer too large: {what} (limit {limit} bytes)";

    /// <summary>
    /// Copies the body; false (with nothing more copied) once it would pass <paramref name="limit"/> bytes. With a
    /// hash, each piece is hashed through a <see cref="HashPipe"/> while it is written and the next one is read; the
    /// hash has taken every piece when this returns true.
    /// </summary>
    private static async Task<bool> CopyAsync(Stream from, Stream to, TransferProgress progress, long limit, IncrementalHash? hash, CancellationToken token)
    {
        // Only downloads to a file are hashed, and they have no limit.
        if (hash != null) return await CopyHashedAsync(from, to, progress, hash, token).ConfigureAwait(false);
        var buffer = new byte[BufferSize];
        long total = 0;
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (total > limit) return false;
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            progress.Add(n);
        }
        return true;
    }

    private static async Task<bool> CopyHashedAsync(Stream from, Stream to, TransferProgress progress, IncrementalHash hash, CancellationToken token)
    {
        await using var pipe = new HashPipe(hash);
        while (true)
        {
            var buffer = await pipe.NextBufferAsync(token).ConfigureAwait(false);
            var n = await from.ReadAsync(buffer.AsMemory(0, HashPipe.PieceSize), token).ConfigureAwait(false);
            pipe.Submit(n);
            if (n == 0) break;
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            progress.Add(n);
        }
        await pipe.Completion.ConfigureAwait(false);
        return true;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }
}
