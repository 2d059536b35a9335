using System.Net;

namespace Platform.Packages;

/// <summary>The package system's HTTP client: pooled connections, certificate checks on, no content decoding. Thread-safe.</summary>
internal static class PackageHttp
{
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

    /// <summary>GET of a small text file, main URL then fallback; the text, or null with the last error.</summary>
    public static async Task<(string? Text, string Error)> GetTextAsync(IRemoteUrls urls, string fileName, string query, int timeoutSeconds)
    {
        var error = "";
        foreach (var url in new[] { urls.MainUrl(fileName), urls.FallbackUrl(fileName) })
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
            try
            {
                using var response = await Client.GetAsync(url + query, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    error = $"{url}: HTTP {(int)response.StatusCode}";
                    continue;
                }
                return (await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false), "");
            }
            catch (OperationCanceledException)
            {
                error = $"{url}: timed out after {timeoutSeconds} s";
            }
            catch (HttpRequestException ex)
            {
                error = $"{url}: {ex.Message}";
            }
        }
        return (null, error);
    }
}
