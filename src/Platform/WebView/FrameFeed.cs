using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Rendering;
using StbImageSharp;

namespace Platform.WebView;

/// <summary>
/// The page's screencast: the reader thread acks every frame at once (the browser stops sending without the ack)
/// and puts its bytes in a newest-wins slot, counting the frames it replaced; <see cref="DecodeWorkers"/> workers
/// take the newest bytes in turn and turn them into RGBA rows in the engine's bottom-up order, publishing into a
/// second newest-wins slot (a frame older than the one published is dropped; buffers are reused); the
/// game thread copies the newest decoded frame into its texture (<see cref="CopyNewestTo"/>, no allocation while the
/// size stays). Start and stop from any thread.
/// </summary>
public sealed class FrameFeed : IDisposable
{
    private readonly CdpConnection _cdp;
    private readonly string _sessionId;
    private readonly object _decodedGate = new();
    private readonly AutoResetEvent _wake = new(false);
    /// <summary>Decoders working side by side (a third of the cores, 2 to 6): one full-size frame takes a worker tens of milliseconds.</summary>
    public static readonly int DecodeWorkers = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);

    private sealed record Encoded(byte[] Data, long Sequence);

    private Encoded? _encoded;
    private long _sequence;
    private long _publishedSequence;
    private byte[] _front = Array.Empty<byte>();
    private int _frontWidth;
    private int _frontHeight;
    private long _decodedVersion;
    private long _received;
    private long _replaced;
    private long _copied;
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

    /// <summary>Starts the screencast: "png" or "jpeg", at most <paramref name="maxWidth"/> x <paramref name="maxHeight"/>, every n-th frame.</summary>
    public void Start(int maxWidth, int maxHeight, string format = "png", int everyNthFrame = 1)
    {
        if (_disposed) return;
        _workers ??= StartWorkers();
        _running = true;
        var p = new JsonObject { ["format"] = format, ["maxWidth"] = maxWidth, ["maxHeight"] = maxHeight, ["everyNthFrame"] = Math.Max(1, everyNthFrame) };
        if (format == "jpeg") p["quality"] = 85;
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
        byte[] bytes;
        try
        {
            bytes = data.GetBytesFromBase64();
        }
        catch (FormatException)
        {
            return;
        }
        Interlocked.Increment(ref _received);
        if (Interlocked.Exchange(ref _encoded, new Encoded(bytes, Interlocked.Increment(ref _sequence))) != null) Interlocked.Increment(ref _replaced);
        _wake.Set();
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
    /// Copies the newest decoded frame into <paramref name="texture"/> and bumps its version, when there is one newer
    /// than <paramref name="lastVersion"/> and of the texture's size; returns the frame's version (or <paramref name="lastVersion"/>).
    /// Game thread; allocates nothing.
    /// </summary>
    public long CopyNewestTo(Texture2D texture, long lastVersion)
    {
        lock (_decodedGate)
        {
            if (_decodedVersion == lastVersion || _frontWidth != texture.Width || _frontHeight != texture.Height) return lastVersion;
            Buffer.BlockCopy(_front, 0, texture.Pixels, 0, _frontWidth * _frontHeight * 4);
            texture.Apply();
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
            var bytes = frame.Data;
            ImageResult image;
            try
            {
                image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                Engine.Logging.EngineLog.Warning("web view frame could not be decoded: " + ex.Message);
                continue;
            }
            var stride = image.Width * 4;
            var size = stride * image.Height;
            if (back.Length != size) back = new byte[size];
            for (var row = 0; row < image.Height; row++)
                Buffer.BlockCopy(image.Data, row * stride, back, (image.Height - 1 - row) * stride, stride);
            lock (_decodedGate)
            {
                if (frame.Sequence < _publishedSequence) continue;
                _publishedSequence = frame.Sequence;
                (_front, back) = (back, _front);
                _frontWidth = image.Width;
                _frontHeight = image.Height;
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
