using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>A renderer that draws one mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    /// <summary>The mesh drawn; held for <see cref="AssetMemory"/> while this renderer lives.</summary>
    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (!DestroyedFlag) AssetMemory.Swap(_mesh, value);
            _mesh = value;
        }
    }

    private protected override void DropMesh() => AssetMemory.Drop(_mesh);

    public override Bounds bounds => mesh == null ? new Bounds(Transform.Position, default) : mesh.bounds.Transformed(Transform.LocalToWorld);

    public override Mesh? DrawMesh => mesh;
}
