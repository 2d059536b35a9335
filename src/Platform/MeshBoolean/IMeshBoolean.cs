namespace Platform.MeshBoolean;

/// <summary>Boolean operations on two solids in world space. Inputs are not changed; the result is a new solid.</summary>
public interface IMeshBoolean
{
    CsgSolid Apply(CsgOperationType operation, CsgSolid target, CsgSolid brush);
}
