using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// Draws many copies of meshes with instanced draws, grouped in grid cells per distance level. On its first frame
/// every instance goes into the cell of each level that holds its position (<see cref="GenerateCells"/>; instances
/// added later are not drawn). Each frame, around the main camera's cell, level L draws the cells of a square ring:
/// out to r = floor(distance / cellSize) + 1 cells, leaving out the inner square already covered by the nearer
/// level (q = floor(2 · previous distance / cellSize)); each cell is one instanced draw per sub-mesh, tested against
/// the camera's frustum unless <see cref="noFrustrum"/> is set. A level with r above 100 ends the frame's drawing
/// (so the defaults, 1000 and 10, draw nothing); a level whose cell size is not positive and finite is skipped with
/// one warning. A frame allocates nothing. Main thread.
/// </summary>
public sealed class MeshDrawerInstance : Component
{
    /// <summary>The largest ring radius, in cells, a level may have.</summary>
    public const int MaxRingCells = 100;

    public bool noFrustrum = true;

    public MeshDistance[] meshDistances = [];

    public Matrix4x4[] matrices = [];

    public List<Dictionary<Vector3Int, Cell>> cells = new();

    private readonly Plane[] _planes = new Plane[6];
    private bool[] _warned = [];

    /// <summary>Cells drawn in the last frame (diagnostics and tests).</summary>
    public int CellsDrawn { get; private set; }

    protected override void OnFirstFrame() => GenerateCells();

    public void GenerateCells()
    {
        cells = new List<Dictionary<Vector3Int, Cell>>();
        _warned = new bool[meshDistances.Length];
        foreach (var level in meshDistances)
        {
            var grid = new Dictionary<Vector3Int, Cell>(new Vector3IntArrayComparer());
            cells.Add(grid);
            if (!UsableCellSize(level.cellSize)) continue;
            foreach (var m in matrices)
            {
                var t = m.Translation;
                var key = new Vector3Int((int)MathF.Floor(t.X / level.cellSize), 0, (int)MathF.Floor(t.Z / level.cellSize));
                if (!grid.TryGetValue(key, out var cell))
                {
                    cell = new Cell { bounds = new Bounds(t, Vector3.Zero) };
                    grid.Add(key, cell);
                }
                cell.matrices.Add(m);
                cell.bounds.Encapsulate(t);
                cell.size = new Vector4(MathF.Min(cell.size.X, t.X), MathF.Max(cell.size.Y, t.X), MathF.Min(cell.size.Z, t.Z),
                    MathF.Max(cell.size.W, t.Z));
            }
            foreach (var cell in grid.Values) cell.matricesArray = cell.matrices.ToArray();
        }
    }

    protected override void OnUpdate()
    {
        CellsDrawn = 0;
        var camera = StreamingCamera.Main;
        if (camera == null || cells.Count != meshDistances.Length) return;
        var eye = camera.Transform.Position;
        if (!noFrustrum) FrustumPlanes.Fill(camera.worldToCameraMatrix * camera.projectionMatrix, _planes);
        for (var li = 0; li < meshDistances.Length; li++)
        {
            var level = meshDistances[li];
            if (!level.on) continue;
            if (!UsableCellSize(level.cellSize))
            {
                if (!_warned[li]) EngineLog.Warning($"MeshDrawerInstance level {li} has the cell size {level.cellSize}; it is not drawn");
                _warned[li] = true;
                continue;
            }
            var r = (long)MathF.Floor(level.distance / level.cellSize) + 1;
            if (r > MaxRingCells) return;
            var q = li == 0 ? 0 : (long)MathF.Floor(2f * meshDistances[li - 1].distance / level.cellSize);
            var cx = (long)MathF.Floor(eye.X / level.cellSize);
            var cz = (long)MathF.Floor(eye.Z / level.cellSize);
            var grid = cells[li];
            var reach = Reach(level);
            for (var x = cx - r; x < cx + r; x++)
            for (var z = cz - r; z < cz + r; z++)
            {
                if (Math.Abs(x - cx) < q && Math.Abs(z - cz) < q) continue;
                if (x is < int.MinValue or > int.MaxValue || z is < int.MinValue or > int.MaxValue) continue;
                if (!grid.TryGetValue(new Vector3Int((int)x, 0, (int)z), out var cell)) continue;
                if (!noFrustrum && !FrustumPlanes.TestPlanesAABB(_planes, new Bounds(cell.bounds.Center, cell.bounds.Size + reach))) continue;
                Draw(level, cell);
            }
        }
    }

    private void Draw(MeshDistance level, Cell cell)
    {
        CellsDrawn++;
        foreach (var mm in level.meshMaterials)
        {
            if (mm.mesh == null) continue;
            var subMeshes = Math.Min(mm.mesh.subMeshCount, mm.materials.Length);
            for (var s = 0; s < subMeshes; s++)
                if (mm.materials[s] != null) Graphics.DrawMeshInstanced(mm.mesh, s, mm.materials[s], cell.matricesArray, cell.matricesArray.Length);
        }
    }

    /// <summary>Twice the largest mesh extent of a level: how far its instances reach beyond their positions.</summary>
    private static Vector3 Reach(MeshDistance level)
    {
        var reach = Vector3.Zero;
        foreach (var mm in level.meshMaterials)
            if (mm.mesh != null) reach = Vector3.Max(reach, mm.mesh.bounds.Size + 2f * Vector3.Abs(mm.mesh.bounds.Center));
        return reach;
    }

    private static bool UsableCellSize(float size) => float.IsFinite(size) && size > 0f;
}
