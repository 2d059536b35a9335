namespace Client.Framework;

/// <summary>Where a list element's rectangle position refers to.</summary>
public enum enPivotType
{
    Centre = 0,
    LeftTop = 1,
}
