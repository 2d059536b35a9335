/*
 * Keeps log lines in memory in arrival order, with the list itself as the lock shared by writing,
 * reading and clearing.
 */
namespace Engine.Logging;

/// <summary>A sink that keeps every line it receives, for tests and diagnostics.</summary>
public sealed class RecordingLogSink : ILogSink
{
    /// <summary>One recorded line.</summary>
    public readonly record struct Entry(LogKind Kind, string Text, string StackTrace);

    private readonly List<Entry> _entries = new();

    public void Write(LogKind kind, string text, string stackTrace)
    {
        lock (_entries) _entries.Add(new Entry(kind, text, stackTrace));
    }

    public IReadOnlyList<Entry> Entries
    {
        // Copies under the lock, so callers can enumerate while other threads add; later lines are
        // missing from that copy.
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Texts(LogKind kind) => Entries.Where(e => e.Kind == kind).Select(e => e.Text);

    /// <summary>
    /// Compares the whole text, case-sensitively: "disk" does not match "disk full".
    /// </summary>
    public bool Contains(LogKind kind, string text) => Entries.Any(e => e.Kind == kind && e.Text == text);

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
