namespace Engine.Rendering;

/// <summary>
/// A kind of tree on a terrain: the mesh every instance of it draws, with material i for sub-mesh i (a sub-mesh
/// without a material is not drawn). Instances draw instanced, so a material meant for many trees should set
/// <see cref="Material.enableInstancing"/>.
/// </summary>
public sealed class TreePrototype
{
    public Mesh? mesh;

    public Material[] materials = Array.Empty<Material>();

    /// <summary>The first material; setting it leaves that one only.</summary>
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value == null ? Array.Empty<Material>() : new[] { value };
    }
}
