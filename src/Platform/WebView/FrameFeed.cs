using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Rendering;
using StbImageSharp;

namespace Platform.WebView;

/// <summary>
/// The page's screencast: the reader thread acks every frame at once (the browser stops sending without the ack)
/// and puts its bytes in a newest-wins slot, counting the frames it replaced; a decode worker turns the newest
/// bytes into RGBA rows in the engine's bottom-up order, in a second newest-wins slot that reuses two buffers; the
/// game thread copies the newest decoded frame into its texture (<see cref="CopyNewestTo"/>, no allocation while the
/// size stays). Start and stop from any thread.
/// </summary>
public sealed class FrameFeed : IDisposable
{
    private readonly CdpConnection _cdp;
    private readonly string _sessionId;
    private readonly object _decodedGate = new();
    private readonly AutoResetEvent _wake = new(false);
    private byte[]? _encoded;
    private byte[] _front = Array.Empty<byte>();
    private byte[] _back = Array.Empty<byte>();
    private int _frontWidth;
    private int _frontHeight;
    private long _decodedVersion;
    private long _received;
    private long _replaced;
    private long _copied;
    private Thread? _worker;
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
        _worker ??= StartWorker();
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
        if (Interlocked.Exchange(ref _encoded, bytes) != null) Interlocked.Increment(ref _replaced);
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

    private Thread StartWorker()
    {
        var thread = new Thread(Decode) { IsBackground = true, Name = "web view frame decoder" };
        thread.Start();
        return thread;
    }

    private void Decode()
    {
        while (!_disposed)
        {
            _wake.WaitOne(500);
            var bytes = Interlocked.Exchange(ref _encoded, null);
            if (bytes == null) continue;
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
            if (_back.Length != size) _back = new byte[size];
            for (var row = 0; row < image.Height; row++)
                Buffer.BlockCopy(image.Data, row * stride, _back, (image.Height - 1 - row) * stride, stride);
            lock (_decodedGate)
            {
                (_front, _back) = (_back, _front);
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
        _worker?.Join(1000);
        _wake.Dispose();
    }
}
