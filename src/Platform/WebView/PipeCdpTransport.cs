using System.Text;

namespace Platform.WebView;

/// <summary>
/// The browser's "--remote-debugging-pipe" transport: messages are UTF-8 JSON texts each ended by a NUL byte, written
/// to the browser's descriptor 3 and read from its descriptor 4 (here: the two ends of the child's redirected
/// standard streams). A message longer than <see cref="MaxMessageBytes"/> closes the transport. One reader thread;
/// writes are serialised under a lock.
/// </summary>
public sealed class PipeCdpTransport : ICdpTransport
{
    /// <summary>The longest message accepted: 64 MiB (a full-size screencast frame is a few MiB of base64).</summary>
    public const int MaxMessageBytes = 64 * 1024 * 1024;

    private readonly Stream _toBrowser;
    private readonly Stream _fromBrowser;
    private readonly object _writeGate = new();
    private Thread? _reader;
    private volatile bool _closed;

    public PipeCdpTransport(Stream toBrowser, Stream fromBrowser)
    {
        _toBrowser = toBrowser;
        _fromBrowser = fromBrowser;
    }

    public void Start(Action<ReadOnlyMemory<byte>> onMessage, Action<string> onClosed)
    {
        if (_reader != null) throw new InvalidOperationException("the transport is already started");
        _reader = new Thread(() => Read(onMessage, onClosed)) { IsBackground = true, Name = "cdp pipe reader" };
        _reader.Start();
    }

    public bool Send(string message)
    {
        if (_closed) return false;
        var bytes = Encoding.UTF8.GetBytes(message);
        lock (_writeGate)
        {
            try
            {
                _toBrowser.Write(bytes);
                _toBrowser.WriteByte(0);
                _toBrowser.Flush();
                return true;
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                _closed = true;
                return false;
            }
        }
    }

    private void Read(Action<ReadOnlyMemory<byte>> onMessage, Action<string> onClosed)
    {
        var buffer = new byte[256 * 1024];
        var message = new MemoryStream();
        var reason = "the browser closed the pipe";
        try
        {
            int n;
            while ((n = _fromBrowser.Read(buffer, 0, buffer.Length)) > 0)
            {
                var start = 0;
                for (var i = 0; i < n; i++)
                {
                    if (buffer[i] != 0) continue;
                    message.Write(buffer, start, i - start);
                    start = i + 1;
                    onMessage(message.GetBuffer().AsMemory(0, (int)message.Length));
                    message.SetLength(0);
                }
                message.Write(buffer, start, n - start);
                if (message.Length > MaxMessageBytes)
                {
                    reason = $"a message longer than {MaxMessageBytes} bytes";
                    break;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            reason = "the pipe failed: " + ex.Message;
        }
        _closed = true;
        onClosed(reason);
    }

    public void Dispose()
    {
        _closed = true;
        try
        {
            _toBrowser.Dispose();
        }
        catch (IOException)
        {
            // The browser is gone already; nothing is left to flush.
        }
    }
}
