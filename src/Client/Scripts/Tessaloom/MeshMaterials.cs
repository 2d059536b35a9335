using Engine.Rendering;

namespace Tessaloom2;

/// <summary>A mesh of an instanced distance level and its materials, one per sub-mesh.</summary>
public sealed class MeshMaterials
{
    public Mesh? mesh;

    public Material[] materials = [];
}
