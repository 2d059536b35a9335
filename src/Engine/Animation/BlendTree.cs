namespace Engine.Animation;

/// <summary>
/// A one-dimensional blend of clips by a float parameter. The children are kept in threshold order: at or below
/// the first threshold the first clip plays alone, at or above the last the last, and between two neighbours both
/// play, weighted linearly. All children run on one normalised clock, so a walk and a run stay in step; the blend's
/// length is the weighted sum of the children's lengths.
/// </summary>
public sealed class BlendTree
{
    public string blendParameter = "";

    public List<ChildMotion> children = new();

    /// <summary>
    /// The two children that play at <paramref name="value"/> and the second one's weight (the first has 1 − weight);
    /// both indices are the same outside the thresholds. False without children.
    /// </summary>
    public bool Weights(float value, out int first, out int second, out float weight)
    {
        first = second = 0;
        weight = 0;
        var n = children.Count;
        if (n == 0) return false;
        if (!(value > children[0].threshold)) return true;
        if (value >= children[n - 1].threshold)
        {
            first = second = n - 1;
            return true;
        }
        var i = 0;
        while (i + 1 < n && children[i + 1].threshold <= value) i++;
        first = i;
        second = i + 1;
        var span = children[i + 1].threshold - children[i].threshold;
        weight = span > 0 ? (value - children[i].threshold) / span : 1f;
        return true;
    }

    /// <summary>Sorts the children by threshold (stable); readers call it once after filling the list.</summary>
    public void SortChildren()
    {
        for (var i = 1; i < children.Count; i++)
        {
            var c = children[i];
            var j = i - 1;
            while (j >= 0 && children[j].threshold > c.threshold)
            {
                children[j + 1] = children[j];
                j--;
            }
            children[j + 1] = c;
        }
    }
}
