using System.Collections.Concurrent;

namespace Engine.Loop;

/// <summary>
/// Hands work from any thread to the main thread. Posted actions run once, in posting order,
/// at the start of the next frame (never inside the call that posted them).
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call began; actions posted while it runs wait for the next drain.</summary>
    internal void Drain(Action<Exception> report)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                report(ex);
            }
        }
    }
}
