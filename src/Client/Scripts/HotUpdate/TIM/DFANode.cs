namespace Client.Framework;

/// <summary>
/// One node of the sensitive-word trie: its children by UTF-16 character and <see cref="IsEnd"/>, 1 when the path
/// from the root to this node spells a whole word of the list, else 0.
/// </summary>
internal sealed class DFANode
{
    private Dictionary<char, DFANode>? _children;

    public int IsEnd;

    public bool TryGetChild(char c, out DFANode child)
    {
        if (_children != null && _children.TryGetValue(c, out var found))
        {
            child = found;
            return true;
        }
        child = null!;
        return false;
    }

    /// <summary>The child under <paramref name="c"/>, made (with IsEnd 0) when missing.</summary>
    public DFANode GetOrAddChild(char c)
    {
        _children ??= new Dictionary<char, DFANode>();
        if (!_children.TryGetValue(c, out var child))
        {
            child = new DFANode();
            _children.Add(c, child);
        }
        return child;
    }
}
