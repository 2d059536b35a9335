using System.Net.Http.Headers;
using System.Security.Cryptography;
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
/// written to "&lt;path&gt;.part", flushed to the disk and moved over the path only when complete; a ranged request the
/// server answers with 206 appends to the path instead (resuming a partial download), keeping what arrived even if it
/// then fails, without a disk flush: whoever resumes checks the file (<see cref="HashDownload"/> gives its digest).
/// Error bodies (non-2xx) always stay in memory. A body held in memory may be at most <see cref="MaxMemoryBytes"/>
/// long (<see cref="DefaultMaxMemoryBytes"/>, 16 MiB, unless set per request): a larger "Content-Length", or a body
/// that grows past it, fails the request with the error "Answer too large: ...", which callers treat as any failed try.
/// </para>
/// <para>
/// Only absolute http and https URLs are fetched. A local path or file:// URL is read from disk only when the caller
/// asked for it with <see cref="AllowLocalFile"/> (the app's own shipped files); URLs that come from the network
/// never name local files.
/// </para>
/// <para>
/// Threading: configure, send and read on the main thread. The exchange runs on worker threads; its result is
/// handed to the main thread through the <see cref="EngineLoop.MainThread"/> dispatcher of the loop current at
/// <see cref="Send()"/> (or the one given to <see cref="CompleteOn"/>), so
/// <see cref="IsDone"/> turns true and the completion callback runs there, at the start of a later frame, never
/// inside <see cref="Send()"/>; with no loop at all it fails at once with an error log line and no callback.
/// <see cref="DownloadedBytes"/> and <see cref="DownloadProgress"/> move while the body
/// arrives. A GET of an allowed local path or file:// URL is read from disk inside <see cref="Send()"/> (so code polling
/// <see cref="IsDone"/> cannot spin forever); its callback still runs on the next frame.
/// </para>
/// </summary>
public sealed class WebRequest : IAsyncWait
{
    public const float DefaultTimeoutSeconds = 30f;

    /// <summary>The default largest body kept in memory: 16 MiB.</summary>
    public const long DefaultMaxMemoryBytes = 16L * 1024 * 1024;

    /// <summary>Exchanges of one loop under way on worker threads; changed with interlocked operations.</summary>
    private sealed class InFlight
    {
        public int Count;
    }

    private static readonly LoopLocal<InFlight> InFlightByLoop = new(static _ => new InFlight());

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly TransferProgress _progress = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _abort;
    private Action<WebRequest>? _onComplete;
    private Action<WebRequest, WebResponseHead>? _onHead;
    private bool _connectionClose;
    private EngineLoop? _loop;
    private bool _aborted;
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

    /// <summary>
    /// Network exchanges of the current loop under way on worker threads; their completion reaches the main thread
    /// on a later frame. Tests that step a manual clock hold time still while this is above zero, so time spent on
    /// the wire does not count as game time.
    /// </summary>
    public static int InFlightCount => InFlightIn(EngineLoop.Current);

    /// <summary>Network exchanges of <paramref name="loop"/> under way on worker threads.</summary>
    public static int InFlightIn(EngineLoop? loop) => InFlightByLoop.Find(loop) is { } f ? Volatile.Read(ref f.Count) : 0;

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds the whole exchange may take before it fails with a time-out; zero or less waits forever.</summary>
    public float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>The largest body this request keeps in memory; a larger answer fails the request.</summary>
    public long MaxMemoryBytes { get; set; } = DefaultMaxMemoryBytes;

    /// <summary>A local path or file:// URL may be read from disk (see <see cref="AllowLocalFile"/>).</summary>
    public bool LocalFileAllowed { get; private set; }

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
    public long DownloadedBytes => _progress.Received;

    /// <summary>0..1 share of the body received: 1 once done successfully, 0 while the length is unknown.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone && IsSuccess) return 1f;
            var expected = _progress.Expected;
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

    /// <summary>
    /// Hashes the file a download leaves while it is written, so no second pass over it is needed: for an appended
    /// range the bytes already in the file go first, so the digest is always that of the whole file.
    /// See <see cref="DownloadHash"/>.
    /// </summary>
    public WebRequest HashDownload(HashAlgorithmName algorithm)
    {
        DownloadHashAlgorithm = algorithm;
        return this;
    }

    public HashAlgorithmName? DownloadHashAlgorithm { get; private set; }

    /// <summary>
    /// The lower-case hexadecimal digest of the downloaded file with <see cref="HashDownload"/>, once done successfully;
    /// null otherwise.
    /// </summary>
    public string? DownloadHash { get; private set; }

    /// <summary>Lets this request read a local path or file:// URL from disk; only for the app's own files.</summary>
    public WebRequest AllowLocalFile()
    {
        LocalFileAllowed = true;
        return this;
    }

    /// <summary>
    /// Runs <paramref name="handler"/> once on the main thread when the status line and headers have arrived, before
    /// the body completes (and before the completion callback); not for local files, nor after an abort.
    /// </summary>
    public WebRequest OnHeaders(Action<WebRequest, WebResponseHead> handler)
    {
        _onHead = handler;
        return this;
    }

    /// <summary>Asks for the connection to be closed after this exchange ("Connection: close") instead of kept alive.</summary>
    public WebRequest SetKeepAlive(bool keepAlive)
    {
        _connectionClose = !keepAlive;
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
            Apply(WebOutcome.Failed("No engine loop is running"));
            return this;
        }

        if (_aborted)
        {
            loop.MainThread.Post(() => Complete(WebOutcome.Failed(WebOutcome.AbortedError)));
            return this;
        }

        if (LocalFileAllowed && LocalFileReader.LocalPath(Url) is { } file)
        {
            Apply(Method == "GET"
                ? LocalFileReader.Read(file, RangeFrom, RangeTo, DownloadPath, _progress, MaxMemoryBytes, DownloadHashAlgorithm)
                : WebOutcome.Failed($"Only GET can read the local file '{file}'"));
            var callback = _onComplete;
            _onComplete = null;
            if (callback != null) loop.MainThread.Post(() => callback(this));
            return this;
        }

        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            loop.MainThread.Post(() => Complete(WebOutcome.Failed($"Malformed URL '{Url}': not an absolute http or https URL")));
            return this;
        }

        HttpRequestMessage message;
        try
        {
            message = BuildMessage(uri);
        }
        catch (FormatException ex)
        {
            loop.MainThread.Post(() => Complete(WebOutcome.Failed($"Invalid request header: {ex.Message}")));
            return this;
        }

        _abort = new CancellationTokenSource();
        var inFlight = InFlightByLoop.For(loop);
        Interlocked.Increment(ref inFlight.Count);
        var abort = _abort;
        var dispatcher = loop.MainThread;
        var (timeout, ranged, target, maxMemory, hashAlgorithm) = (TimeoutSeconds, RangeFrom.HasValue, DownloadPath, MaxMemoryBytes, DownloadHashAlgorithm);
        Action<WebResponseHead>? onHead = null;
        if (_onHead is { } headHandler)
            onHead = head => dispatcher.Post(() =>
            {
                if (!IsDone && !_aborted) headHandler(this, head);
            });
        Task.Run(() => HttpExchange.RunAsync(message, timeout, ranged, target, _progress, maxMemory, abort.Token, onHead, hashAlgorithm)).ContinueWith(t =>
        {
            message.Dispose();
            Interlocked.Decrement(ref inFlight.Count);
            var outcome = t.IsCompletedSuccessfully ? t.Result
                : t.Exception != null ? WebOutcome.Faulted(t.Exception.GetBaseException())
                : WebOutcome.Failed("Request cancelled");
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
        _abort?.Cancel();
    }

    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    internal HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
        message.Headers.Pragma.ParseAdd("no-cache");
        if (_connectionClose) message.Headers.ConnectionClose = true;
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
                EngineLog.Warning($"Header '{name}' of web request to '{Url}' was not sent: not a request header, and there is no body");
                continue;
            }
            if (message.Content.Headers.NonValidated.Contains(name)) message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new FormatException($"'{name}' is not a valid header name");
        }
        return message;
    }

    private void Complete(WebOutcome outcome)
    {
        if (outcome.Fault != null) EngineLog.Exception(outcome.Fault);
        if (_aborted && outcome.Error != WebOutcome.AbortedError) outcome = WebOutcome.Failed(WebOutcome.AbortedError);
        _abort?.Dispose();
        _abort = null;
        Apply(outcome);
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke(this);
    }

    private void Apply(WebOutcome outcome)
    {
        IsSuccess = outcome.Success;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        Bytes = outcome.Bytes;
        DownloadHash = outcome.Success ? outcome.Hash : null;
        _text = null;
        if (outcome.Headers != null) _responseHeaders = outcome.Headers;
        IsDone = true;
    }
}
