namespace Engine.Loop;

/// <summary>
/// What runs in one <see cref="FrameStage"/>: the stage's own work at order 0 and attached work sorted by order
/// (equal orders in attach order, attached work of order 0 after the own work). Attaching or detaching replaces
/// the array, so a stage that is running keeps walking the entries it started with; running allocates nothing.
/// </summary>
internal sealed class StageWork
{
    private readonly record struct Entry(int Order, Action Work);

    private Entry[] _entries = Array.Empty<Entry>();

    /// <summary>Sets the stage's own work: at order 0, before attached work of order 0.</summary>
    public void SetOwn(Action work)
    {
        var old = _entries;
        var at = 0;
        while (at < old.Length && old[at].Order < 0) at++;
        var next = new Entry[old.Length + 1];
        Array.Copy(old, next, at);
        next[at] = new Entry(0, work);
        Array.Copy(old, at, next, at + 1, old.Length - at);
        _entries = next;
    }

    public void Attach(Action work, int order)
    {
        var old = _entries;
        var at = 0;
        while (at < old.Length && old[at].Order <= order) at++;
        var next = new Entry[old.Length + 1];
        Array.Copy(old, next, at);
        next[at] = new Entry(order, work);
        Array.Copy(old, at, next, at + 1, old.Length - at);
        _entries = next;
    }

    public bool Detach(Action work)
    {
        var old = _entries;
        for (var i = 0; i < old.Length; i++)
        {
            if (old[i].Work != work) continue;
            var next = new Entry[old.Length - 1];
            Array.Copy(old, next, i);
            Array.Copy(old, i + 1, next, i, old.Length - i - 1);
            _entries = next;
            return true;
        }
        return false;
    }

    public void Run(Action<Exception> report)
    {
        var entries = _entries;
        for (var i = 0; i < entries.Length; i++)
        {
            try
            {
                entries[i].Work();
            }
            catch (Exception ex)
            {
                report(ex);
            }
        }
    }
}
