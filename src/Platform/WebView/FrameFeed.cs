using System.Buffers;
using System.Buffers.Text;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Platform.Packages;

namespace Platform.WebView;

/// <summary>
/// The page's screencast: the reader thread acks every frame at once (the browser stops sending without the ack),
/// decodes its base64 text in place into a pooled buffer and puts it in a newest-wins slot, counting the frames it
/// replaced; <see cref="DecodeWorkers"/> workers take the newest bytes in turn and decode them with
/// <see cref="Decoder"/> (the native decoder a window host registered, else the managed one) into RGBA rows in the
/// engine's bottom-up order, straight into their own reused buffer, publishing into a second newest-wins slot by
/// swapping buffers (a frame older than the one published is dropped); the game thread swaps the newest decoded
/// frame into its texture (<see cref="CopyNewestTo"/>). While the size stays, a frame allocates no large buffer
/// anywhere and nothing at all on the game thread. Start and stop from any thread.
/// </summary>
public sealed class FrameFeed : IDisposable
{
    private readonly CdpConnection _cdp;
    private readonly string _sessionId;
    private readonly object _decodedGate = new();
    private readonly AutoResetEvent _wake = new(false);
    /// <summary>Decoders working side by side (a third of the cores, 2 to 6): one full-size frame takes a worker tens of milliseconds.</summary>
    public static readonly int DecodeWorkers = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);

    /// <summary>The largest frame accepted: 16 MiB of encoded image, 4096 pixels on a side.</summary>
    public const int MaxFrameBytes = 16 << 20;

    public const int MaxFrameDimension = 4096;

    /// <summary>One frame's encoded bytes in a buffer rented from the shared pool (returned once decoded or replaced).</summary>
    private sealed record Encoded(byte[] Data, int Length, long Sequence);

    private Encoded? _encoded;
    private long _sequence;
    private long _publishedSequence;
    private byte[] _front = Array.Empty<byte>();
    private bool _frontFresh;
    private int _frontWidth;
    private int _frontHeight;
    private long _decodedVersion;
    private long _received;
    private long _replaced;
    private long _copied;
    private long _failed;
    private long _decodes;
    private long _decodeTicks;
    private Thread[]? _workers;
    private volatile bool _disposed;
    private volatile bool _running;

    public FrameFeed(CdpConnection cdp, string sessionId)
    {
        _cdp = cdp;
        _sessionId = sessionId;
    }

    public bool IsRunning => _running;

    public long FramesReceived => Interlocked.Read(ref _received);

    /// <summary>Frames that arrived before the decoder took the previous one: never shown.</summary>
    public long FramesReplaced => Interlocked.Read(ref _replaced);

    public long FramesDecoded => Interlocked.Read(ref _decodedVersion);

    public long FramesCopied => Interlocked.Read(ref _copied);

    /// <summary>The decoder the workers use; null (the default) takes <see cref="StbImageDecoder.Preferred"/> at each frame.</summary>
    public IImageDecoder? Decoder { get; set; }

    /// <summary>The time the workers spent decoding, all frames together.</summary>
    public TimeSpan DecodeTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _decodeTicks));

    /// <summary>Frames the workers decoded or failed to: <see cref="DecodeTime"/> divided by this is the mean time per frame.</summary>
    public long DecodeAttempts => Interlocked.Read(ref _decodes);

    /// <summary>Frames whose data could not be decoded (each logged).</summary>
    public long FramesFailed => Interlocked.Read(ref _failed);

    /// <summary>
    /// Starts the screencast: "png" or "jpeg" (at <paramref name="quality"/>, 1..100), at most
    /// <paramref name="maxWidth"/> x <paramref name="maxHeight"/>, every n-th frame.
    /// </summary>
    public void Start(int maxWidth, int maxHeight, string format = "png", int everyNthFrame = 1, int quality = 85)
    {
        if (_disposed) return;
        _workers ??= StartWorkers();
        _running = true;
        var p = new JsonObject { ["format"] = format, ["maxWidth"] = maxWidth, ["maxHeight"] = maxHeight, ["everyNthFrame"] = Math.Max(1, everyNthFrame) };
        if (format == "jpeg") p["quality"] = Math.Clamp(quality, 1, 100);
        _cdp.Post("Page.startScreencast", p, _sessionId);
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        _cdp.Post("Page.stopScreencast", new JsonObject(), _sessionId);
    }

    /// <summary>One "Page.screencastFrame" event; reader thread.</summary>
    internal void OnFrame(JsonElement p)
    {
        if (p.TryGetProperty("sessionId", out var id) && id.TryGetInt32(out var frameSession))
            _cdp.Post("Page.screencastFrameAck", new JsonObject { ["sessionId"] = frameSession }, _sessionId);
        if (!_running || !p.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String) return;
        var frame = DecodeBase64(data);
        if (frame == null)
        {
            Interlocked.Increment(ref _failed);
            Engine.Logging.EngineLog.Warning($"web view frame is not base64 of at most {MaxFrameBytes} bytes");
            return;
        }
        Interlocked.Increment(ref _received);
        var replaced = Interlocked.Exchange(ref _encoded, frame);
        if (replaced != null)
        {
            Interlocked.Increment(ref _replaced);
            ArrayPool<byte>.Shared.Return(replaced.Data);
        }
        _wake.Set();
    }

    /// <summary>The frame's bytes from its base64 text, read in place (escaped text, which the browser does not send, is unescaped first).</summary>
    private Encoded? DecodeBase64(JsonElement data)
    {
        var raw = JsonMarshal.GetRawUtf8Value(data);
        if (raw.Length >= 2 && raw[0] == (byte)'"') raw = raw[1..^1];
        byte[]? unescaped = null;
        if (raw.IndexOf((byte)'\\') >= 0)
        {
            unescaped = System.Text.Encoding.UTF8.GetBytes(data.GetString()!);
            raw = unescaped;
        }
        var max = Base64.GetMaxDecodedFromUtf8Length(raw.Length);
        if (max > MaxFrameBytes) return null;
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, max));
        if (Base64.DecodeFromUtf8(raw, buffer, out _, out var written) != OperationStatus.Done)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return null;
        }
        return new Encoded(buffer, written, Interlocked.Increment(ref _sequence));
    }

    /// <summary>The size of the newest decoded frame (0 x 0 before the first).</summary>
    public (int Width, int Height) NewestSize
    {
        get
        {
            lock (_decodedGate) return (_frontWidth, _frontHeight);
        }
    }

    /// <summary>
    /// Hands the newest decoded frame to <paramref name="texture"/> (exchanging buffers with it, no copy) and bumps its
    /// version, when there is one newer than <paramref name="lastVersion"/> and of the texture's size; returns the
    /// frame's version (or <paramref name="lastVersion"/>). A frame is handed over once. Game thread; allocates nothing.
    /// </summary>
    public long CopyNewestTo(Texture2D texture, long lastVersion)
    {
        lock (_decodedGate)
        {
            if (_decodedVersion == lastVersion || !_frontFresh || _frontWidth != texture.Width || _frontHeight != texture.Height) return lastVersion;
            // The texture's old pixels become the buffer a worker fills next.
            texture.SwapPixels(ref _front);
            _frontFresh = false;
            Interlocked.Increment(ref _copied);
            return _decodedVersion;
        }
    }

    private Thread[] StartWorkers()
    {
        var threads = new Thread[DecodeWorkers];
        for (var i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Decode) { IsBackground = true, Name = "web view frame decoder " + i };
            threads[i].Start();
        }
        return threads;
    }

    private void Decode()
    {
        var back = Array.Empty<byte>();
        while (!_disposed)
        {
            _wake.WaitOne(20);
            var frame = Interlocked.Exchange(ref _encoded, null);
            if (frame == null) continue;
            if (Volatile.Read(ref _encoded) != null) _wake.Set();
            var decoder = Decoder ?? StbImageDecoder.Preferred;
            bool decoded;
            int width, height;
            string? error;
            var started = Stopwatch.GetTimestamp();
            try
            {
                decoded = decoder.TryDecode(frame.Data.AsSpan(0, frame.Length), ref back, out width, out height, out error, MaxFrameDimension);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(frame.Data);
            }
            Interlocked.Add(ref _decodeTicks, Stopwatch.GetTimestamp() - started);
            Interlocked.Increment(ref _decodes);
            if (!decoded)
            {
                Interlocked.Increment(ref _failed);
                Engine.Logging.EngineLog.Warning("web view frame could not be decoded: " + error);
                continue;
            }
            lock (_decodedGate)
            {
                if (frame.Sequence < _publishedSequence) continue;
                _publishedSequence = frame.Sequence;
                (_front, back) = (back, _front);
                _frontFresh = true;
                _frontWidth = width;
                _frontHeight = height;
                _decodedVersion++;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _running = false;
        _wake.Set();
        foreach (var worker in _workers ?? Array.Empty<Thread>()) worker.Join(1000);
        // The wait handle is left to the finaliser: a worker that overran the join may still wait on it.
    }
}
