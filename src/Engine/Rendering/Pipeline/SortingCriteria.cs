namespace Engine.Rendering;

/// <summary>How visible renderers are ordered for a draw: opaques front to back, transparents back to front.</summary>
public enum SortingCriteria
{
    None,
    CommonOpaque,
    CommonTransparent,
}
