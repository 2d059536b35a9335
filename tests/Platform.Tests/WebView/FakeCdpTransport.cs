using System.Collections.Concurrent;
using System.Text.Json;
using Platform.WebView;

namespace Platform.Tests.WebView;

/// <summary>
/// A transport that answers each call at once from scripted results by method (an empty object when none is
/// scripted, an error answer for methods in <see cref="Failing"/>), records every message sent, and replays
/// recorded event messages on request, all on the calling thread.
/// </summary>
public sealed class FakeCdpTransport : ICdpTransport
{
    private Action<ReadOnlyMemory<byte>>? _onMessage;
    private Action<string>? _onClosed;

    public ConcurrentQueue<string> Sent { get; } = new();

    public Dictionary<string, string> Results { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    /// <summary>Methods that get no answer at all.</summary>
    public HashSet<string> Silent { get; } = new(StringComparer.Ordinal);

    public void Start(Action<ReadOnlyMemory<byte>> onMessage, Action<string> onClosed)
    {
        _onMessage = onMessage;
        _onClosed = onClosed;
    }

    public bool Send(string message)
    {
        Sent.Enqueue(message);
        using var doc = JsonDocument.Parse(message);
        var id = doc.RootElement.GetProperty("id").GetInt64();
        var method = doc.RootElement.GetProperty("method").GetString()!;
        if (Silent.Contains(method)) return true;
        var session = doc.RootElement.TryGetProperty("sessionId", out var s) ? $",\"sessionId\":\"{s.GetString()}\"" : "";
        Deliver(Failing.Contains(method)
            ? $"{{\"id\":{id},\"error\":{{\"code\":-32000,\"message\":\"{method} refused\"}}{session}}}"
            : $"{{\"id\":{id},\"result\":{Results.GetValueOrDefault(method, "{}")}{session}}}");
        return true;
    }

    /// <summary>Delivers recorded messages, one JSON text per line (blank lines and lines starting with "#" skipped).</summary>
    public void Replay(string log)
    {
        foreach (var line in log.Split('\n'))
        {
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            Deliver(text);
        }
    }

    private void Deliver(string text) => _onMessage!(System.Text.Encoding.UTF8.GetBytes(text));

    public void Close(string reason) => _onClosed!(reason);

    /// <summary>The sent calls of <paramref name="method"/>, as parsed messages.</summary>
    public IReadOnlyList<JsonElement> Calls(string method) =>
        Sent.Select(m => JsonDocument.Parse(m).RootElement).Where(m => m.GetProperty("method").GetString() == method).ToArray();

    public void Dispose()
    {
    }
}
