using Engine.Loop;
using Platform.Android;

namespace Client.Framework;

/// <summary>
/// An Android interface proxy whose calls (made by the Android side on its own threads) are handed to the main
/// thread of the loop that made it; the handler then runs there, at the latest in the next frame.
/// </summary>
internal sealed class MainThreadProxy : JavaProxy
{
    private readonly MainThreadDispatcher _mainThread;
    private readonly Action<string, object?[]> _handler;

    public MainThreadProxy(string interfaceName, Action<string, object?[]> handler) : base(interfaceName)
    {
        _mainThread = EngineLoop.RequireCurrent().MainThread;
        _handler = handler;
    }

    public override object? Invoke(string methodName, object?[] args)
    {
        _mainThread.Post(() => _handler(methodName, args));
        return null;
    }
}
