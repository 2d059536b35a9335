using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Logging;
using Engine.Loop;
using Engine.Routines;

namespace Engine.Net;

/// <summary>
/// One HTTP request (GET or POST) and, once done, its response. Configure it, then <see cref="Send()"/>; the request
/// itself is the operation a step routine waits on.
/// <para>
/// Every request is sent with caching off ("Cache-Control: no-cache"), an optional byte range
/// ("Range: bytes=from-" or "bytes=from-to") and a time-out covering the whole exchange. The body is kept in memory
/// (<see cref="Bytes"/>, <see cref="Text"/>) or, with <see cref="DownloadTo"/>, streamed to a file: a whole body is
/// written to "&lt;path&gt;.part" and moved over the path only when complete; a ranged request the server answers with
/// 206 appends to the path instead (resuming a partial download), keeping what arrived even if it then fails.
/// Error bodies (non-2xx) always stay in memory.
/// </para>
/// <para>
/// Threading: configure, send and read on the main thread. The exchange runs on worker threads; its result is
/// handed to the main thread through the <see cref="EngineLoop.MainThread"/> dispatcher of the loop current at
/// <see cref="Send()"/> (or the one given to <see cref="CompleteOn"/>), so
/// <see cref="IsDone"/> turns true and the completion callback runs there, at the start of a later frame, never
/// inside <see cref="Send()"/>; with no loop at all it fails at once with an error log line and no callback.
/// <see cref="DownloadedBytes"/> and <see cref="DownloadProgress"/> move while the body
/// arrives. A GET of a local path or file:// URL is read from disk inside <see cref="Send()"/> (so code polling
/// <see cref="IsDone"/> cannot spin forever); its callback still runs on the next frame.
/// </para>
/// </summary>
public sealed class WebRequest : IAsyncWait
{
    public const float DefaultTimeoutSeconds = 30f;

    private const int BufferSize = 81920;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _abort;
    private Action<WebRequest>? _onComplete;
    private EngineLoop? _loop;
    private bool _aborted;
    private long _downloaded;
    private long _expectedLength = -1;
    private string? _text;

    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method.ToUpperInvariant();
    }

    public static WebRequest Get(string url) => new(url);

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new WebRequest(url, "POST").SetBody(body, contentType);

    public static WebRequest Post(string url, string body, string contentType = "text/plain; charset=utf-8") =>
        new WebRequest(url, "POST").SetBody(body, contentType);

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds the whole exchange may take before it fails with a time-out; zero or less waits forever.</summary>
    public float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    public byte[]? Body { get; private set; }

    public string? ContentType { get; private set; }

    public long? RangeFrom { get; private set; }

    public long? RangeTo { get; private set; }

    /// <summary>The file the body is streamed to; null keeps it in memory.</summary>
    public string? DownloadPath { get; private set; }

    public bool IsSent { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>True when done with a 2xx answer whose body was fully received (and stored, for downloads).</summary>
    public bool IsSuccess { get; private set; }

    /// <summary>The HTTP status code; 0 when no answer arrived. Local file reads give 200.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body held in memory; empty while running, for downloads to a file, and when nothing arrived.</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary><see cref="Bytes"/> decoded as UTF-8.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>Body bytes received so far; readable at any time.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>0..1 share of the body received: 1 once done successfully, 0 while the length is unknown.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone && IsSuccess) return 1f;
            var expected = Interlocked.Read(ref _expectedLength);
            return expected > 0 ? Math.Clamp((float)DownloadedBytes / expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>Adds a header (Content-Type and other content headers go on the body); replaces one of the same name.</summary>
    public WebRequest SetRequestHeader(string name, string value)
    {
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    public WebRequest SetBody(byte[] body, string contentType = "application/octet-stream")
    {
        Body = body;
        ContentType = contentType;
        return this;
    }

    public WebRequest SetBody(string text, string contentType = "text/plain; charset=utf-8") =>
        SetBody(Encoding.UTF8.GetBytes(text), contentType);

    /// <summary>Asks for bytes <paramref name="from"/>..<paramref name="to"/> (inclusive), or from there to the end.</summary>
    public WebRequest SetRange(long from, long? to = null)
    {
        if (from < 0 || (to.HasValue && to.Value < from))
            throw new ArgumentOutOfRangeException(nameof(from), "a range runs from a non-negative offset to an end at or after it");
        RangeFrom = from;
        RangeTo = to;
        return this;
    }

    /// <summary>Streams the body to <paramref name="path"/> instead of memory (see the type's notes on ranges).</summary>
    public WebRequest DownloadTo(string path)
    {
        DownloadPath = path;
        return this;
    }

    /// <summary>Completes on <paramref name="loop"/>'s main thread instead of <see cref="EngineLoop.Current"/>'s.</summary>
    public WebRequest CompleteOn(EngineLoop loop)
    {
        _loop = loop;
        return this;
    }

    public WebRequest Send() => Send(null);

    /// <summary>Starts the request; <paramref name="onComplete"/> runs once on the main thread, on a later frame.</summary>
    public WebRequest Send(Action<WebRequest>? onComplete)
    {
        if (IsSent)
        {
            EngineLog.Error($"Web request to '{Url}' was already sent");
            return this;
        }
        IsSent = true;
        _onComplete = onComplete;

        var loop = _loop ?? EngineLoop.Current;
        if (loop == null)
        {
            EngineLog.Error($"Web request to '{Url}' needs a running engine loop to complete on");
            Apply(Outcome.Failed("No engine loop is running"));
            return this;
        }

        if (_aborted)
        {
            loop.MainThread.Post(() => Complete(Outcome.Failed("Request aborted")));
            return this;
        }

        if (LocalPath(Url) is { } file)
        {
            Apply(ReadLocal(file));
            var callback = _onComplete;
            _onComplete = null;
            if (callback != null) loop.MainThread.Post(() => callback(this));
            return this;
        }

        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            loop.MainThread.Post(() => Complete(Outcome.Failed($"Malformed URL '{Url}'")));
            return this;
        }

        HttpRequestMessage message;
        try
        {
            message = BuildMessage(uri);
        }
        catch (FormatException ex)
        {
            loop.MainThread.Post(() => Complete(Outcome.Failed($"Invalid request header: {ex.Message}")));
            return this;
        }

        _abort = new CancellationTokenSource();
        var abort = _abort;
        var dispatcher = loop.MainThread;
        Task.Run(() => ExchangeAsync(message, abort.Token)).ContinueWith(t =>
        {
            message.Dispose();
            abort.Dispose();
            var outcome = t.IsCompletedSuccessfully ? t.Result
                : t.Exception != null ? Outcome.Faulted(t.Exception.GetBaseException())
                : Outcome.Failed("Request cancelled");
            dispatcher.Post(() => Complete(outcome));
        }, TaskScheduler.Default);
        return this;
    }

    /// <summary>
    /// Cancels the request: unless it is already done, it completes on a later frame, not successful, with the error
    /// "Request aborted" (an answer that arrived meanwhile is dropped).
    /// </summary>
    public void Abort()
    {
        if (IsDone || _aborted) return;
        _aborted = true;
        try
        {
            _abort?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The exchange already finished; its result is on its way to the main thread.
        }
    }

    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
        message.Headers.Pragma.ParseAdd("no-cache");
        if (RangeFrom.HasValue) message.Headers.Range = new RangeHeaderValue(RangeFrom, RangeTo);
        if (Body != null)
        {
            message.Content = new ByteArrayContent(Body);
            if (ContentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        }
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.NonValidated.Contains(name)) message.Headers.Remove(name);
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content == null)
            {
                EngineLog.Warning($"Header '{name}' of web request to '{Url}' needs a body and was not sent");
                continue;
            }
            if (message.Content.Headers.NonValidated.Contains(name)) message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new FormatException($"'{name}' is not a valid header name");
        }
        return message;
    }

    private async Task<Outcome> ExchangeAsync(HttpRequestMessage message, CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource();
        if (TimeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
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
            Interlocked.Exchange(ref _expectedLength, response.Content.Headers.ContentLength ?? -1);

            var ok = response.IsSuccessStatusCode;
            var append = RangeFrom.HasValue && response.StatusCode == HttpStatusCode.PartialContent;
            using var sink = ok && DownloadPath != null ? BodySink.ToFile(DownloadPath, append) : BodySink.InMemory();
            await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                await CopyAsync(body, sink.Stream, token).ConfigureAwait(false);
            var bytes = sink.MemoryBytes;
            sink.Commit();
            var error = ok ? null : $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            return new Outcome(ok, code, error, bytes, headers);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return new Outcome(false, code, "Request aborted", Array.Empty<byte>(), headers);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return new Outcome(false, code, "Request timeout", Array.Empty<byte>(), headers);
        }
        catch (HttpRequestException ex)
        {
            return new Outcome(false, code, "Cannot connect to destination host: " + ex.Message, Array.Empty<byte>(), headers);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Outcome(false, code, ex.Message, Array.Empty<byte>(), headers);
        }
    }

    private async Task CopyAsync(Stream from, Stream to, CancellationToken token)
    {
        var buffer = new byte[BufferSize];
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            Interlocked.Add(ref _downloaded, n);
        }
    }

    private Outcome ReadLocal(string path)
    {
        if (Method != "GET") return Outcome.Failed($"Only GET can read the local file '{path}'");
        try
        {
            if (!File.Exists(path)) return Outcome.Failed($"File not found: {path}");
            using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var start = Math.Min(RangeFrom ?? 0, source.Length);
            var end = Math.Min(RangeTo.HasValue ? RangeTo.Value + 1 : source.Length, source.Length);
            source.Position = start;
            Interlocked.Exchange(ref _expectedLength, end - start);
            using var sink = DownloadPath != null ? BodySink.ToFile(DownloadPath, RangeFrom.HasValue) : BodySink.InMemory();
            var buffer = new byte[BufferSize];
            for (var left = end - start; left > 0;)
            {
                var n = source.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                if (n == 0) break;
                sink.Stream.Write(buffer, 0, n);
                left -= n;
                Interlocked.Add(ref _downloaded, n);
            }
            var bytes = sink.MemoryBytes;
            sink.Commit();
            return new Outcome(true, 200, null, bytes, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Outcome.Failed($"Cannot read '{path}': {ex.Message}");
        }
    }

    private void Complete(Outcome outcome)
    {
        if (outcome.Fault != null) EngineLog.Exception(outcome.Fault);
        if (_aborted && outcome.Error != "Request aborted") outcome = Outcome.Failed("Request aborted");
        Apply(outcome);
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke(this);
    }

    private void Apply(Outcome outcome)
    {
        IsSuccess = outcome.Success;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        Bytes = outcome.Bytes;
        _text = null;
        if (outcome.Headers != null) _responseHeaders = outcome.Headers;
        IsDone = true;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }

    /// <summary>The file a URL names when it is a file:// URL or a rooted local path; null for anything else.</summary>
    private static string? LocalPath(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
        return !url.Contains("://", StringComparison.Ordinal) && Path.IsPathRooted(url) ? url : null;
    }

    private sealed record Outcome(bool Success, long Code, string? Error, byte[] Bytes, Dictionary<string, string>? Headers)
    {
        public Exception? Fault { get; init; }

        public static Outcome Failed(string error) => new(false, 0, error, Array.Empty<byte>(), null);

        public static Outcome Faulted(Exception ex) => Failed($"{ex.GetType().Name}: {ex.Message}") with { Fault = ex };
    }
}
