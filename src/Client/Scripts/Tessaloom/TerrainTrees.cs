using Engine.Scene;

namespace Tessaloom2;

/// <summary>A tree template of the editor's terrain conversion and whether it is converted.</summary>
public sealed class TerrainTrees
{
    public SceneObject? tree;

    public bool active = true;
}
