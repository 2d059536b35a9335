using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Logging;

namespace Engine.Net;

/// <summary>
/// Runs the code of a first HTTP exchange once, off the caller's thread, before the app's first real request: a GET
/// and a JSON POST through the shared client, as <see cref="WebRequest"/> builds them, answered by a throw-away
/// listener on a free loopback port that takes one connection (at most <see cref="MaxRequestBytes"/> per request)
/// and closes. Nothing leaves the machine and no server of the app sees it; what it buys is that the HTTP stack is
/// compiled and loaded while the app builds its scene, so the first real exchange costs what a later one does.
/// A warm-up that fails (no loopback, a time-out after <see cref="TimeoutSeconds"/>) only leaves that work to the
/// first real exchange; it says so in one log line. Worker threads; the returned task never faults.
/// </summary>
public static class HttpWarmUp
{
    /// <summary>The longest request head and body the listener reads; the warm-up's own requests are a few hundred bytes.</summary>
    public const int MaxRequestBytes = 8 * 1024;

    public const float TimeoutSeconds = 5f;

    private const int Exchanges = 2;

    private static readonly byte[] Answer = Encoding.ASCII.GetBytes(
        "HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: 2\r\n\r\n{}");

    /// <summary>Starts the warm-up on the thread pool.</summary>
    public static Task Start() => Task.Run(RunAsync);

    private static async Task RunAsync()
    {
        try
        {
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start(1);
            var baseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
            var serving = ServeAsync(listener, stop.Token);
            var get = WebRequest.Get(baseUrl + "/warm-up");
            var post = WebRequest.Post(baseUrl + "/warm-up", "{\"warmUp\":true}", "application/json").SetRequestHeader("X-Warm-Up", "1");
            foreach (var request in new[] { get, post })
            {
                using var message = request.BuildMessage(new Uri(request.Url));
                var outcome = await HttpExchange.RunAsync(message, TimeoutSeconds, false, null, new TransferProgress(), MaxRequestBytes, stop.Token).ConfigureAwait(false);
                if (!outcome.Success)
                {
                    EngineLog.Info("HTTP warm-up ended early: " + outcome.Error);
                    break;
                }
            }
            await serving.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            EngineLog.Info("HTTP warm-up ended early: " + ex.Message);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    /// <summary>Answers the warm-up's exchanges on its one connection with an empty JSON object, then closes it.</summary>
    private static async Task ServeAsync(TcpListener listener, CancellationToken stop)
    {
        using var client = await listener.AcceptTcpClientAsync(stop).ConfigureAwait(false);
        var stream = client.GetStream();
        var buffer = new byte[MaxRequestBytes];
        for (var i = 0; i < Exchanges; i++)
        {
            if (!await ReadRequestAsync(stream, buffer, stop).ConfigureAwait(false)) return;
            await stream.WriteAsync(Answer, stop).ConfigureAwait(false);
        }
    }

    /// <summary>Reads one request (head, then as many body bytes as its Content-Length says); false when the peer closed or it is too long.</summary>
    private static async Task<bool> ReadRequestAsync(NetworkStream stream, byte[] buffer, CancellationToken stop)
    {
        var length = 0;
        var headEnd = -1;
        var bodyLength = 0;
        while (headEnd < 0 || length < headEnd + bodyLength)
        {
            if (length == buffer.Length) return false;
            var n = await stream.ReadAsync(buffer.AsMemory(length), stop).ConfigureAwait(false);
            if (n == 0) return false;
            length += n;
            if (headEnd >= 0) continue;
            var end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end < 0) continue;
            headEnd = end + 4;
            bodyLength = ContentLength(Encoding.ASCII.GetString(buffer, 0, end));
        }
        return true;
    }

    private static int ContentLength(string head)
    {
        foreach (var line in head.Split("\r\n"))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line.AsSpan(0, colon).Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(line.AsSpan(colon + 1).Trim(), out var value) && value is >= 0 and <= MaxRequestBytes)
                return value;
        }
        return 0;
    }
}
