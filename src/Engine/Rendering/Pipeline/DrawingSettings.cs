namespace Engine.Rendering;

/// <summary>
/// What a draw of visible renderers draws: the pass tags in order (each renderer is drawn once per listed tag its
/// shader has a pass for) and the sort order. A value type without heap storage.
/// </summary>
public struct DrawingSettings
{
    public const int MaxShaderPasses = 8;

    private ShaderTagBuffer _tags;

    public DrawingSettings(ShaderTagId firstTag, SortingCriteria sorting)
    {
        _tags = default;
        _tags[0] = firstTag;
        PassCount = 1;
        sortingCriteria = sorting;
    }

    public SortingCriteria sortingCriteria;

    /// <summary>The number of tags set, counting up to the highest index set.</summary>
    public int PassCount { get; private set; }

    public void SetShaderPassName(int index, ShaderTagId tag)
    {
        if (index < 0 || index >= MaxShaderPasses) return;
        _tags[index] = tag;
        if (index + 1 > PassCount) PassCount = index + 1;
    }

    public readonly ShaderTagId GetShaderPassName(int index) => index >= 0 && index < PassCount ? _tags[index] : default;
}
