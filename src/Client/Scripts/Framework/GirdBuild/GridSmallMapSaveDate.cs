namespace Client.Framework;

/// <summary>The stored five origins of one split storey: centre, left up, right up, right down, left down.</summary>
public sealed class GridSmallMapSaveDate
{
    public VECTOR originPosition = new();
    public VECTOR LUoriginPosition = new();
    public VECTOR RUoriginPosition = new();
    public VECTOR RDoriginPosition = new();
    public VECTOR LDoriginPosition = new();
}
