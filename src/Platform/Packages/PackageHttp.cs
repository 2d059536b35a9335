using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Logging;

namespace Platform.Packages;

/// <summary>
/// The package system's HTTP client: pooled connections, certificate checks on, no automatic content decoding.
/// Bundle requests ask for the bytes as stored ("Accept-Encoding: identity") so their ranges stay byte ranges of
/// the file; the small text files (version file, manifest) accept gzip and brotli and are decoded here, up to
/// <see cref="MaxTextBytes"/> decoded bytes. Thread-safe.
/// </summary>
internal static class PackageHttp
{
    /// <summary>Largest version file or manifest accepted, after decoding.</summary>
    public const int MaxTextBytes = 32 * 1024 * 1024;

    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxConnectionsPerServer = 64,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly StringWithQualityHeaderValue Identity = new("identity");
    private static readonly StringWithQualityHeaderValue Gzip = new("gzip");
    private static readonly StringWithQualityHeaderValue Brotli = new("br");

    /// <summary>Asks for the stored bytes only: no content coding may change what a range counts.</summary>
    public static void AcceptIdentityOnly(HttpRequestMessage request) => request.Headers.AcceptEncoding.Add(Identity);

    /// <summary>The answer's content codings other than identity, as the header lists them ("" when none).</summary>
    public static string CodingOf(HttpResponseMessage response) =>
        string.Join(", ", response.Content.Headers.ContentEncoding.Where(c => !c.Equals("identity", StringComparison.OrdinalIgnoreCase)));

    /// <summary>GET of a small text file, main URL then fallback; the text, or null with the last error.</summary>
    public static async Task<(string? Text, string Error)> GetTextAsync(IRemoteUrls urls, string fileName, string query, int timeoutSeconds)
    {
        var error = "";
        foreach (var url in new[] { urls.MainUrl(fileName), urls.FallbackUrl(fileName) })
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url + query);
                request.Headers.AcceptEncoding.Add(Gzip);
                request.Headers.AcceptEncoding.Add(Brotli);
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    error = $"{url}: HTTP {(int)response.StatusCode}";
                    continue;
                }
                var (text, readError) = await ReadText(response, cts.Token).ConfigureAwait(false);
                if (text != null) return (text, "");
                error = $"{url}: {readError}";
            }
            catch (OperationCanceledException)
            {
                error = $"{url}: timed out after {timeoutSeconds} s";
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException)
            {
                error = $"{url}: {ex.Message}";
            }
            catch (Exception ex)
            {
                // Anything else (a URL of another scheme, an odd redirect) fails this URL only.
                error = $"{url}: {ex.GetType().Name}: {ex.Message}";
            }
        }
        return (null, error);
    }

    /// <summary>The decoded body as UTF-8 text, or null and why: an unaccepted coding, a body that does not decode, or one too large.</summary>
    private static async Task<(string? Text, string Error)> ReadText(HttpResponseMessage response, CancellationToken token)
    {
        var codings = response.Content.Headers.ContentEncoding.ToArray();
        foreach (var coding in codings)
            if (!IsTextCoding(coding))
                return (null, $"answered with content coding '{LogText.Quote(string.Join(", ", codings), 40)}', which a text request does not accept (it accepts gzip and br)");
        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        try
        {
            // Codings are listed in the order they were applied; they come off in reverse.
            for (var i = codings.Length - 1; i >= 0; i--)
            {
                if (codings[i].Equals("identity", StringComparison.OrdinalIgnoreCase)) continue;
                stream = codings[i].Equals("br", StringComparison.OrdinalIgnoreCase)
                    ? new BrotliStream(stream, CompressionMode.Decompress)
                    : new GZipStream(stream, CompressionMode.Decompress);
            }
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxTextBytes) return (null, $"body is larger than {MaxTextBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            return (Encoding.UTF8.GetString(Bom(buffer.GetBuffer().AsSpan(0, (int)buffer.Length))), "");
        }
        catch (InvalidDataException ex)
        {
            return (null, $"body does not decode as {string.Join(", ", codings)}: {ex.Message}");
        }
        finally
        {
            await stream.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static bool IsTextCoding(string coding) =>
        coding.Equals("gzip", StringComparison.OrdinalIgnoreCase) || coding.Equals("x-gzip", StringComparison.OrdinalIgnoreCase)
        || coding.Equals("br", StringComparison.OrdinalIgnoreCase) || coding.Equals("identity", StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<byte> Bom(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;
}
