using Engine.Scene;

namespace Engine.Loop;

/// <summary>
/// Components that take one per-frame hook, in creation order. Adding appends (a walk in progress holds its own
/// count and array, so it does not see the addition); destroyed entries are skipped by walks and dropped by
/// <see cref="Compact"/> at the end of the frame.
/// </summary>
internal sealed class HookList
{
    private Component[] _items = new Component[16];
    private int _count;
    private bool _dirty;

    public int Count => _count;

    public Component[] Items => _items;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    public void MarkDirty() => _dirty = true;

    public void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (!c.DestroyedFlag) _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
    }
}
