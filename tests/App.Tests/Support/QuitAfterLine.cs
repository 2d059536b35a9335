using Engine.Logging;
using Engine.Loop;

namespace App.Tests.Support;

/// <summary>
/// Asks the loop to quit <see cref="Frames"/> frames after the first logged line containing <see cref="Text"/>,
/// keeping every line logged meanwhile, so a window run's last frame does not depend on how long the launch took.
/// </summary>
public sealed class QuitAfterLine : ILogSink
{
    public required string Text { get; init; }

    public int Frames { get; init; } = 10;

    public List<string> Lines { get; } = new();

    private bool _armed;

    public void Write(LogKind kind, string text, string stackTrace)
    {
        lock (Lines) Lines.Add(text);
        if (_armed || !text.Contains(Text)) return;
        var loop = EngineLoop.Current;
        if (loop == null) return;
        _armed = true;
        var left = Frames;
        loop.Attach(FrameStage.Update, () =>
        {
            if (--left == 0) loop.RequestQuit();
        });
    }
}
