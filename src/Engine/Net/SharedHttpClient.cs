using System.Net;

namespace Engine.Net;

/// <summary>
/// The one HTTP client every <see cref="WebRequest"/> goes through. Connections are pooled and recycled every few
/// minutes so DNS changes are seen; no cookies; bodies are delivered exactly as sent (no content decoding), so
/// byte ranges and lengths always refer to the stored bytes. Time-outs are per request. Thread-safe.
/// </summary>
internal static class SharedHttpClient
{
    public static readonly HttpClient Instance = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        AllowAutoRedirect = true,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
