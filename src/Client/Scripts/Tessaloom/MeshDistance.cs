namespace Tessaloom2;

/// <summary>One distance level of a <see cref="MeshDrawerInstance"/>: what it draws, how far, and its grid cell size.</summary>
public sealed class MeshDistance
{
    public List<MeshMaterials> meshMaterials = new();

    public float distance = 1000f;

    public float cellSize = 10f;

    public bool on = true;
}
