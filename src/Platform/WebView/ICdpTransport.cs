namespace Platform.WebView;

/// <summary>
/// Carries DevTools protocol messages, one JSON text each, between the app and a browser. <see cref="Send"/> may be
/// called from any thread; after <see cref="Start"/> incoming messages (UTF-8 bytes, valid only during the call:
/// the transport reuses its buffer) and the one close notice arrive on the transport's own reader thread, in order.
/// </summary>
public interface ICdpTransport : IDisposable
{
    void Start(Action<ReadOnlyMemory<byte>> onMessage, Action<string> onClosed);

    /// <summary>Queues one message; false when the transport is closed.</summary>
    bool Send(string message);
}
