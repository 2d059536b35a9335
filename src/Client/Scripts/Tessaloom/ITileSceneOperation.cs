namespace Tessaloom2;

/// <summary>
/// A scene load or unload started for the streamer. Completion handlers run on the main thread between frames,
/// never inside the call that started the operation; a handler added after completion runs at the next delivery.
/// </summary>
public interface ITileSceneOperation
{
    bool IsDone { get; }

    /// <summary>Adds a handler called once when the operation is done.</summary>
    void OnCompleted(Action<ITileSceneOperation> handler);
}
