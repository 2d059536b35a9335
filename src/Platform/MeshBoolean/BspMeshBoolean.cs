namespace Platform.MeshBoolean;

/// <summary>
/// Boolean operations by BSP trees: each solid becomes a tree of its polygons, each tree clips away the other's
/// polygons inside it, and the kept polygons of both make the result (inverting a tree turns a solid inside out,
/// which gives subtraction and intersection from the same clipping). Polygons keep their material indices.
/// Closed, consistently wound inputs give exact results; other inputs give a best effort. Any thread for
/// separate inputs.
/// </summary>
public sealed class BspMeshBoolean : IMeshBoolean
{
    public static readonly BspMeshBoolean Instance = new();

    public CsgSolid Apply(CsgOperationType operation, CsgSolid target, CsgSolid brush)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(brush);
        var a = new CsgNode(new List<CsgPolygon>(target.Polygons));
        var b = new CsgNode(new List<CsgPolygon>(brush.Polygons));
        switch (operation)
        {
            case CsgOperationType.Union:
                a.ClipTo(b);
                b.ClipTo(a);
                b.Invert();
                b.ClipTo(a);
                b.Invert();
                a.Build(b.AllPolygons());
                break;
            case CsgOperationType.Intersection:
                a.Invert();
                b.ClipTo(a);
                b.Invert();
                a.ClipTo(b);
                b.ClipTo(a);
                a.Build(b.AllPolygons());
                a.Invert();
                break;
            default:
                a.Invert();
                a.ClipTo(b);
                b.ClipTo(a);
                b.Invert();
                b.ClipTo(a);
                b.Invert();
                a.Build(b.AllPolygons());
                a.Invert();
                break;
        }
        return new CsgSolid(a.AllPolygons());
    }
}
