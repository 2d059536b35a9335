using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// Links the terrains of neighbouring tiles so that their edges join. Terrains are placed in a grid whose origin
/// and cell size come from the first terrain it sees; each pass (its first frame, and after every unloading pass
/// of the streamer) places the active terrains it has not placed yet, by their position less the world mover's
/// shift, rounded to the nearest cell with halves going to the even cell; then it sets the four neighbours of each
/// new terrain and of the terrains around them, and flushes them. Destroyed terrains leave the grid first. Two new
/// terrains in one cell are a warning, and the later wins; terrain data smaller than one world unit across is
/// skipped with a warning (its cell would be empty). Main thread.
/// </summary>
public sealed class TerrainNeighbours : Component
{
    public List<Terrain> terrainsToOmit = new();

    public WorldMover? worldMover;

    public List<Terrain> _terrains = new();

    public Dictionary<int[], Terrain>? _terrainDict;

    public Vector2 firstPosition;

    public int sizeX;

    public int sizeZ;

    public bool firstPositonSet;

    protected override void OnFirstFrame() => CreateNeighbours();

    public void CreateNeighbours()
    {
        var comparer = new IntArrayComparer();
        _terrainDict ??= new Dictionary<int[], Terrain>(comparer);
        Prune();
        var fresh = new List<Terrain>();
        foreach (var terrain in Terrain.activeTerrains)
        {
            if (terrainsToOmit.Contains(terrain) || _terrains.Contains(terrain)) continue;
            var data = terrain.terrainData;
            if (data == null || data.size.X < 1f || data.size.Z < 1f)
            {
                EngineLog.Warning($"TerrainNeighbours: terrain {terrain.Name} has no data of at least one unit across; it is not linked");
                _terrains.Add(terrain);
                continue;
            }
            fresh.Add(terrain);
        }
        if (fresh.Count == 0) return;
        if (!firstPositonSet)
        {
            firstPositonSet = true;
            var first = fresh[0];
            firstPosition = new Vector2(first.GetPosition().X, first.GetPosition().Z);
            sizeX = (int)first.terrainData!.size.X;
            sizeZ = (int)first.terrainData.size.Z;
        }

        var newCells = new Dictionary<int[], Terrain>(comparer);
        foreach (var terrain in fresh)
        {
            _terrains.Add(terrain);
            var p = terrain.GetPosition();
            if (worldMover != null) p -= new Vector3(worldMover.currentMove.X, 0f, worldMover.currentMove.Z);
            int[] cell = [Cell(p.X - firstPosition.X, sizeX), Cell(p.Z - firstPosition.Y, sizeZ)];
            if (newCells.TryGetValue(cell, out var earlier))
                EngineLog.Warning($"TerrainNeighbours: terrains {earlier.Name} and {terrain.Name} fall in cell ({cell[0]}, {cell[1]}); {terrain.Name} is kept");
            _terrainDict[cell] = terrain;
            newCells[cell] = terrain;
        }

        var revisit = new Dictionary<int[], Terrain>(comparer);
        foreach (var (cell, terrain) in newCells)
        {
            int x = cell[0], z = cell[1];
            var left = At(x - 1, z);
            var top = At(x, z + 1);
            var right = At(x + 1, z);
            var bottom = At(x, z - 1);
            terrain.SetNeighbors(left, top, right, bottom);
            terrain.Flush();
            if (top != null) revisit.TryAdd([x, z + 1], top);
            if (left != null) revisit.TryAdd([x - 1, z], left);
            if (right != null) revisit.TryAdd([x + 1, z], right);
            if (bottom != null) revisit.TryAdd([x, z - 1], bottom);
        }
        foreach (var (cell, terrain) in revisit)
        {
            int x = cell[0], z = cell[1];
            terrain.SetNeighbors(At(x - 1, z), At(x, z + 1), At(x + 1, z), At(x, z - 1));
            terrain.Flush();
        }
    }

    private Terrain? At(int x, int z) => _terrainDict!.TryGetValue([x, z], out var t) && IsAlive(t) ? t : null;

    /// <summary>The cell of an offset: the nearest whole number of cells, halves to the even one.</summary>
    private static int Cell(float offset, int size) =>
        (int)Math.Clamp(Math.Round((double)offset / size, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    private void Prune()
    {
        _terrains.RemoveAll(t => !IsAlive(t));
        List<int[]>? gone = null;
        foreach (var (cell, terrain) in _terrainDict!)
            if (!IsAlive(terrain)) (gone ??= new List<int[]>()).Add(cell);
        if (gone == null) return;
        foreach (var cell in gone) _terrainDict.Remove(cell);
    }
}
