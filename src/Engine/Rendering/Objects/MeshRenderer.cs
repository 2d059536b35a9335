using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>A renderer that draws one mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh { get; set; }

    public override Bounds bounds => mesh == null ? new Bounds(Transform.Position, default) : mesh.bounds.Transformed(Transform.LocalToWorld);

    public override Mesh? DrawMesh => mesh;
}
