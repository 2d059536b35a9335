namespace Client.Framework;

/// <summary>One storey split into pieces (by piece column, then row) with its five origins; exists only while a split is built.</summary>
public sealed class GridSmallMapDate
{
    public List<List<GridSmallMap>> gridSmallMapArray = new();
    public VECTOR originPosition = new();
    public VECTOR LUoriginPosition = new();
    public VECTOR RUoriginPosition = new();
    public VECTOR RDoriginPosition = new();
    public VECTOR LDoriginPosition = new();
}
