namespace Client.Framework;

/// <summary>The layout of a <see cref="UIListScript"/>.</summary>
public enum enUIListType
{
    Vertical = 0,
    Horizontal = 1,

    /// <summary>Rows filled left to right, then downwards.</summary>
    VerticalGrid = 2,

    /// <summary>Columns filled top to bottom, then rightwards.</summary>
    HorizontalGrid = 3,
}
