using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Platform.WebView;

/// <summary>
/// A DevTools protocol client over one transport: calls get increasing ids and complete their task when the answer
/// with that id arrives (or fail with <see cref="CdpException"/> on an error answer, after the time-out, or when the
/// connection closes); events are passed on with the session they came from (flattened sessions). Tasks complete
/// asynchronously, never on the reader thread; <see cref="EventReceived"/> runs on the reader thread, in order,
/// with the event's parameters read in place (no copy of a frame's megabytes). Any thread may call.
/// </summary>
public sealed class CdpConnection : IDisposable
{
    private readonly ICdpTransport _transport;
    private readonly ConcurrentDictionary<long, Pending> _pending = new();
    private long _nextId;
    private volatile string? _closedReason;

    public CdpConnection(ICdpTransport transport, TimeSpan? callTimeout = null)
    {
        _transport = transport;
        CallTimeout = callTimeout ?? TimeSpan.FromSeconds(10);
        _transport.Start(OnMessage, OnClosed);
    }

    public TimeSpan CallTimeout { get; }

    /// <summary>Null while open; why it closed once it did.</summary>
    public string? ClosedReason => _closedReason;

    /// <summary>Raised for every event, on the reader thread; its parameters are valid only during the call (clone to keep them).</summary>
    public event Action<CdpEvent>? EventReceived;

    /// <summary>Raised once when the transport closes, on the reader thread.</summary>
    public event Action<string>? Closed;

    /// <summary>Calls <paramref name="method"/>; the task gives the answer's "result" object.</summary>
    public Task<JsonElement> SendAsync(string method, JsonObject? parameters = null, string? sessionId = null, TimeSpan? timeout = null)
    {
        var id = Interlocked.Increment(ref _nextId);
        var pending = new Pending(method);
        _pending[id] = pending;
        var limit = timeout ?? CallTimeout;
        if (limit > TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan)
        {
            pending.Timer = new Timer(static state =>
            {
                var (self, key) = ((CdpConnection, long))state!;
                if (self._pending.TryRemove(key, out var p)) p.Fail($"{p.Method} timed out");
            }, (this, id), limit, Timeout.InfiniteTimeSpan);
        }
        if (_closedReason != null || !_transport.Send(Serialize(id, method, parameters, sessionId)))
        {
            if (_pending.TryRemove(id, out var p)) p.Fail($"{method}: the connection is closed ({_closedReason ?? "send failed"})");
        }
        return pending.Source.Task;
    }

    /// <summary>Calls <paramref name="method"/> without waiting; an error answer is logged as a warning.</summary>
    public void Post(string method, JsonObject? parameters = null, string? sessionId = null)
    {
        SendAsync(method, parameters, sessionId).ContinueWith(static (t, m) =>
        {
            if (t.IsFaulted) EngineLog.Warning($"browser call {m} failed: {t.Exception!.GetBaseException().Message}");
        }, method, TaskScheduler.Default);
    }

    /// <summary>The text of one call, as sent (for tests and traces).</summary>
    public static string Serialize(long id, string method, JsonObject? parameters, string? sessionId)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("id", id);
            w.WriteString("method", method);
            if (parameters != null)
            {
                w.WritePropertyName("params");
                parameters.WriteTo(w);
            }
            if (sessionId != null) w.WriteString("sessionId", sessionId);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void OnMessage(ReadOnlyMemory<byte> text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            EngineLog.Warning("browser sent a message that is not JSON: " + ex.Message);
            return;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return;
            if (root.TryGetProperty("id", out var idElement) && idElement.TryGetInt64(out var id))
            {
                if (!_pending.TryRemove(id, out var pending)) return;
                if (root.TryGetProperty("error", out var error))
                    pending.Fail($"{pending.Method}: {(error.TryGetProperty("message", out var m) ? m.GetString() : error.GetRawText())}");
                else
                    pending.Succeed(root.TryGetProperty("result", out var result) ? result.Clone() : default);
                return;
            }
            if (!root.TryGetProperty("method", out var method) || method.GetString() is not { } name) return;
            var parameters = root.TryGetProperty("params", out var p) ? p : default;
            var session = root.TryGetProperty("sessionId", out var s) ? s.GetString() : null;
            EventReceived?.Invoke(new CdpEvent(name, parameters, session));
        }
    }

    private void OnClosed(string reason)
    {
        _closedReason = reason;
        foreach (var key in _pending.Keys)
            if (_pending.TryRemove(key, out var p)) p.Fail($"{p.Method}: the connection closed ({reason})");
        Closed?.Invoke(reason);
    }

    public void Dispose()
    {
        _transport.Dispose();
        foreach (var key in _pending.Keys)
            if (_pending.TryRemove(key, out var p)) p.Fail($"{p.Method}: the connection was disposed");
    }

    private sealed class Pending(string method)
    {
        public string Method { get; } = method;
        public TaskCompletionSource<JsonElement> Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Timer? Timer { get; set; }

        public void Succeed(JsonElement result)
        {
            Timer?.Dispose();
            Source.TrySetResult(result);
        }

        public void Fail(string message)
        {
            Timer?.Dispose();
            Source.TrySetException(new CdpException(message));
        }
    }
}
