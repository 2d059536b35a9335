using Engine.Scene;

namespace Tessaloom2;

/// <summary>Links the terrains of neighbouring tiles so that their edges join.</summary>
public sealed class TerrainNeighbours : Component
{
    public WorldMover? worldMover;

    public void CreateNeighbours()
    {
    }
}
