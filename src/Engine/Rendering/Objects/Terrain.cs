using System.Numerics;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="TerrainData"/> at its object's position (the terrain's origin; rotation and scale are not
/// applied, as with the <see cref="Engine.Physics.TerrainCollider"/> beside it, which does the colliding).
/// <list type="bullet">
/// <item>The ground is a lit mesh in square chunks of <see cref="ChunkCells"/> cells, drawn with
/// <see cref="materialTemplate"/> (a plain lit material when none is set) by every camera whose mask holds the
/// object's layer and whose frustum holds the chunk. A chunk is rebuilt only when samples under it, or the edge it
/// shares with a neighbour, changed.</item>
/// <item>The trees of the data are drawn instanced, one batch per prototype and sub-mesh.</item>
/// <item><see cref="drawHeightmap"/> and <see cref="drawTreesAndFoliage"/> switch the two off (no draws, no
/// rebuilds).</item>
/// <item>Neighbours (<see cref="SetNeighbors"/>, taking effect at <see cref="Flush"/>) join the edges: an edge
/// shared with the left or bottom neighbour takes that neighbour's heights, and edge normals are computed across
/// the join, so joined terrains show neither a crack nor a shading seam. This changes the drawn surface only,
/// never the data. Neighbours are found by world position, so they should lie edge to edge.</item>
/// </list>
/// Timing: at the start of the frame's render stage (before any camera renders) each enabled terrain of the loop
/// rebuilds what changed and queues its chunks and trees with <see cref="Graphics"/>; changes made up to the late
/// hooks show in the same frame. <see cref="activeTerrains"/> lists the enabled terrains on active objects in
/// the order they were enabled. Main thread only; a steady terrain allocates nothing per frame.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>Cells along each side of a drawn chunk; a terrain of fewer cells is one chunk.</summary>
    public const int ChunkCells = 64;

    /// <summary>How far a height lookup may be passed on from neighbour to neighbour (a guard against neighbour rings).</summary>
    private const int MaxHops = 8;

    /// <summary>How close, in cells, a world point must lie to a sample to count as on it.</summary>
    private const float SnapCells = 1e-3f;

    private static readonly LoopLocal<TerrainSystem> Systems = new(static loop => new TerrainSystem(loop));
    private static readonly List<Terrain> None = new();
    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");

    [TemplateField] private TerrainData? _terrainData;

    /// <summary>The material the ground draws with; null draws a plain lit one.</summary>
    public Material? materialTemplate;

    /// <summary>Whether the ground is drawn.</summary>
    public bool drawHeightmap = true;

    /// <summary>Whether the trees are drawn.</summary>
    public bool drawTreesAndFoliage = true;

    private Terrain? _leftSet, _topSet, _rightSet, _bottomSet;
    private Terrain? _left, _top, _right, _bottom;
    private readonly NeighbourState[] _seen = new NeighbourState[4];
    private Vector3 _seenPosition;

    private TerrainData? _builtData;
    private int _builtResolution;
    private int _builtVersion;
    private int _chunksPerSide;
    private Chunk[] _chunks = Array.Empty<Chunk>();
    private Material? _defaultMaterial;

    private int _treesVersion = -1;
    private TerrainData? _treesData;
    private Vector3 _treesPosition;
    private Vector3 _treesSize;
    private Matrix4x4[][] _treeMatrices = Array.Empty<Matrix4x4[]>();
    private int[] _treeCounts = Array.Empty<int>();

    private struct NeighbourState
    {
        public Terrain? Terrain;
        public TerrainData? Data;
        public int Version;
        public Vector3 Position;
    }

    private sealed class Chunk
    {
        public required Mesh Mesh;
        public required int X0, Y0, CellsX, CellsY;
        public required Vector3[] Vertices;
        public required Vector3[] Normals;
        public bool Dirty = true;
    }

    private enum Side
    {
        Left,
        Top,
        Right,
        Bottom,
    }

    public TerrainData? terrainData
    {
        get => _terrainData;
        set => _terrainData = value;
    }

    /// <summary>The enabled terrains on active objects of the current loop, in the order they were enabled; a live list.</summary>
    public static IReadOnlyList<Terrain> activeTerrains => Systems.Current?.Active ?? None;

    /// <summary>The first of <see cref="activeTerrains"/>, or null.</summary>
    public static Terrain? activeTerrain => activeTerrains.Count > 0 ? activeTerrains[0] : null;

    public Terrain? leftNeighbor => _leftSet;

    public Terrain? topNeighbor => _topSet;

    public Terrain? rightNeighbor => _rightSet;

    public Terrain? bottomNeighbor => _bottomSet;

    /// <summary>Chunks rebuilt so far, for tests and measurements.</summary>
    internal int RebuiltChunks { get; private set; }

    internal int ChunksPerSide => _chunksPerSide;

    /// <summary>The world position of the terrain's origin (its lowest x and z corner).</summary>
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>The surface height at <paramref name="worldPosition"/>'s x and z, above the terrain's origin (clamped to its rectangle); 0 without data.</summary>
    public float SampleHeight(Vector3 worldPosition) => _terrainData?.SampleLocal(worldPosition - Transform.Position) ?? 0f;

    /// <summary>Names the terrains beside this one (null for none); they are joined at the next <see cref="Flush"/>.</summary>
    public void SetNeighbors(Terrain? left, Terrain? top, Terrain? right, Terrain? bottom)
    {
        _leftSet = left;
        _topSet = top;
        _rightSet = right;
        _bottomSet = bottom;
    }

    /// <summary>Applies the neighbours set; the edge chunks are rebuilt at the next render.</summary>
    public void Flush()
    {
        _left = _leftSet;
        _top = _topSet;
        _right = _rightSet;
        _bottom = _bottomSet;
        MarkEdge(Side.Left);
        MarkEdge(Side.Top);
        MarkEdge(Side.Right);
        MarkEdge(Side.Bottom);
    }

    /// <summary>Chunk (x, y)'s mesh, vertices relative to the origin, as last built; null past the chunks.</summary>
    internal Mesh? ChunkMesh(int x, int y) =>
        x >= 0 && y >= 0 && x < _chunksPerSide && y < _chunksPerSide ? _chunks[y * _chunksPerSide + x].Mesh : null;

    protected override void OnEnable()
    {
        var list = Systems.For(Loop).Active;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => Systems.Find(Loop)?.Active.Remove(this);

    protected override void OnDestroyed()
    {
        Systems.Find(Loop)?.Active.Remove(this);
        foreach (var c in _chunks) Mesh.Destroy(c.Mesh);
        _chunks = Array.Empty<Chunk>();
        _chunksPerSide = 0;
        _builtData = null;
    }

    /// <summary>The render-stage work of one terrain: rebuilds and queues.</summary>
    private void Prepare()
    {
        if (_terrainData is not { } data) return;
        if (drawHeightmap)
        {
            Refresh(data);
            var material = materialTemplate ?? DefaultMaterial();
            var matrix = Matrix4x4.CreateTranslation(Transform.Position);
            var layer = SceneObject.Layer;
            for (var i = 0; i < _chunks.Length; i++) Graphics.DrawMesh(_chunks[i].Mesh, matrix, material, layer);
        }
        if (drawTreesAndFoliage && data.treeInstanceCount > 0) QueueTrees(data);
    }

    private Material DefaultMaterial()
    {
        if (_defaultMaterial != null && Material.IsAlive(_defaultMaterial)) return _defaultMaterial;
        _defaultMaterial = new Material(Shader.Find(StandardShaders.LitName) ?? StandardShaders.CreateLit()) { name = "Terrain" };
        _defaultMaterial.SetColor(BaseColorId, new Color(0.45f, 0.62f, 0.32f));
        return _defaultMaterial;
    }

    private void Refresh(TerrainData data)
    {
        if (!ReferenceEquals(data, _builtData) || data.heightmapResolution != _builtResolution) Layout(data);
        else if (data.Version != _builtVersion) MarkEdits(data);
        _builtVersion = data.Version;
        CheckNeighbours();
        for (var i = 0; i < _chunks.Length; i++)
        {
            var c = _chunks[i];
            if (!c.Dirty) continue;
            Build(c, data);
            c.Dirty = false;
            RebuiltChunks++;
        }
    }

    private void Layout(TerrainData data)
    {
        foreach (var c in _chunks) Mesh.Destroy(c.Mesh);
        _builtData = data;
        _builtResolution = data.heightmapResolution;
        var cells = _builtResolution - 1;
        _chunksPerSide = (cells + ChunkCells - 1) / ChunkCells;
        _chunks = new Chunk[_chunksPerSide * _chunksPerSide];
        for (var cy = 0; cy < _chunksPerSide; cy++)
        for (var cx = 0; cx < _chunksPerSide; cx++)
        {
            var n = Math.Min(ChunkCells, cells - cx * ChunkCells);
            var m = Math.Min(ChunkCells, cells - cy * ChunkCells);
            var side = (n + 1) * (m + 1);
            var mesh = new Mesh { name = $"{SceneObject.Name} chunk {cx},{cy}" };
            var uv = new Vector2[side];
            for (var y = 0; y <= m; y++)
            for (var x = 0; x <= n; x++)
                uv[y * (n + 1) + x] = new Vector2((float)(cx * ChunkCells + x) / cells, (float)(cy * ChunkCells + y) / cells);
            mesh.uv = uv;
            mesh.triangles = ChunkTriangles(n, m);
            _chunks[cy * _chunksPerSide + cx] = new Chunk
            {
                Mesh = mesh, X0 = cx * ChunkCells, Y0 = cy * ChunkCells, CellsX = n, CellsY = m,
                Vertices = new Vector3[side], Normals = new Vector3[side],
            };
        }
    }

    /// <summary>Two triangles per cell, split from (x, y) to (x + 1, y + 1) as the data's surface is, facing up.</summary>
    private static int[] ChunkTriangles(int n, int m)
    {
        var tris = new int[n * m * 6];
        var k = 0;
        for (var y = 0; y < m; y++)
        for (var x = 0; x < n; x++)
        {
            var i00 = y * (n + 1) + x;
            var i10 = i00 + 1;
            var i01 = i00 + n + 1;
            var i11 = i01 + 1;
            tris[k++] = i00;
            tris[k++] = i01;
            tris[k++] = i11;
            tris[k++] = i00;
            tris[k++] = i11;
            tris[k++] = i10;
        }
        return tris;
    }

    private void MarkEdits(TerrainData data)
    {
        if (data.Version - _builtVersion > TerrainData.EditHistory)
        {
            MarkAll();
            return;
        }
        for (var v = _builtVersion + 1; v <= data.Version; v++)
        {
            if (!data.TryGetEdit(v, out var x, out var y, out var w, out var h))
            {
                MarkAll();
                return;
            }
            // A sample's normal reads its neighbours, so the samples around the edit change too.
            MarkSamples(x - 1, y - 1, x + w, y + h);
        }
    }

    private void MarkAll()
    {
        foreach (var c in _chunks) c.Dirty = true;
    }

    /// <summary>Marks every chunk holding a sample in [x0, x1] × [y0, y1] (chunks share their border samples).</summary>
    private void MarkSamples(int x0, int y0, int x1, int y1)
    {
        var last = _chunksPerSide - 1;
        if (last < 0) return;
        var cx0 = Math.Clamp((x0 - 1) / ChunkCells, 0, last);
        var cx1 = Math.Clamp(x1 / ChunkCells, 0, last);
        var cy0 = Math.Clamp((y0 - 1) / ChunkCells, 0, last);
        var cy1 = Math.Clamp(y1 / ChunkCells, 0, last);
        for (var cy = cy0; cy <= cy1; cy++)
        for (var cx = cx0; cx <= cx1; cx++)
        {
            var c = _chunks[cy * _chunksPerSide + cx];
            if (x1 >= c.X0 && x0 <= c.X0 + c.CellsX && y1 >= c.Y0 && y0 <= c.Y0 + c.CellsY) c.Dirty = true;
        }
    }

    private void MarkEdge(Side side)
    {
        var last = _chunksPerSide - 1;
        for (var i = 0; i <= last; i++)
        {
            var index = side switch
            {
                Side.Left => i * _chunksPerSide,
                Side.Right => i * _chunksPerSide + last,
                Side.Bottom => i,
                _ => last * _chunksPerSide + i,
            };
            _chunks[index].Dirty = true;
        }
    }

    /// <summary>Marks the edges whose neighbour came, went, moved or was edited since the last build.</summary>
    private void CheckNeighbours()
    {
        var position = Transform.Position;
        var moved = position != _seenPosition;
        _seenPosition = position;
        Check(Side.Left, _left, moved);
        Check(Side.Top, _top, moved);
        Check(Side.Right, _right, moved);
        Check(Side.Bottom, _bottom, moved);
    }

    private void Check(Side side, Terrain? neighbour, bool moved)
    {
        ref var seen = ref _seen[(int)side];
        var usable = Usable(neighbour) ? neighbour : null;
        var data = usable?._terrainData;
        var version = data?.Version ?? 0;
        var position = usable?.Transform.Position ?? default;
        if (ReferenceEquals(usable, seen.Terrain) && ReferenceEquals(data, seen.Data) && version == seen.Version && position == seen.Position
            && !(moved && usable != null)) return;
        seen = new NeighbourState { Terrain = usable, Data = data, Version = version, Position = position };
        MarkEdge(side);
    }

    private bool Usable(Terrain? t) =>
        t != null && !ReferenceEquals(t, this) && IsAlive(t) && t.IsActiveAndEnabled && t._terrainData is { } d && d.size.X > 0f && d.size.Z > 0f;

    private void Build(Chunk c, TerrainData data)
    {
        var n = c.CellsX;
        var m = c.CellsY;
        var cell = data.cellSize;
        var originY = Transform.Position.Y;
        for (var y = 0; y <= m; y++)
        for (var x = 0; x <= n; x++)
        {
            var gx = c.X0 + x;
            var gy = c.Y0 + y;
            var i = y * (n + 1) + x;
            c.Vertices[i] = new Vector3(gx * cell.X, WorldHeight(gx, gy, 0) - originY, gy * cell.Y);
            c.Normals[i] = DrawnNormal(gx, gy, 0);
        }
        c.Mesh.vertices = c.Vertices;
        c.Mesh.normals = c.Normals;
    }

    /// <summary>
    /// The drawn normal of sample (x, y): on an edge taken from the left or bottom neighbour, that neighbour's
    /// (when a sample of it lies there), else from the drawn heights around it, across the joins.
    /// </summary>
    private Vector3 DrawnNormal(int x, int y, int hops)
    {
        if (hops < MaxHops)
        {
            if (x == 0 && Usable(_left) && _left!.TryGridAt(WorldX(x), WorldZ(y), out var lx, out var ly)) return _left.DrawnNormal(lx, ly, hops + 1);
            if (y == 0 && Usable(_bottom) && _bottom!.TryGridAt(WorldX(x), WorldZ(y), out var bx, out var by)) return _bottom.DrawnNormal(bx, by, hops + 1);
        }
        var data = _terrainData!;
        var r = data.heightmapResolution;
        var cell = data.cellSize;
        var xl = x > 0 || Usable(_left) ? x - 1 : x;
        var xr = x < r - 1 || Usable(_right) ? x + 1 : x;
        var yd = y > 0 || Usable(_bottom) ? y - 1 : y;
        var yu = y < r - 1 || Usable(_top) ? y + 1 : y;
        var spanX = (xr - xl) * cell.X;
        var spanZ = (yu - yd) * cell.Y;
        var dx = spanX > 0f ? (WorldHeight(xr, y, hops) - WorldHeight(xl, y, hops)) / spanX : 0f;
        var dz = spanZ > 0f ? (WorldHeight(x, yu, hops) - WorldHeight(x, yd, hops)) / spanZ : 0f;
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>The sample of this terrain at a world x and z, when one lies there.</summary>
    private bool TryGridAt(float worldX, float worldZ, out int x, out int y)
    {
        var data = _terrainData!;
        var cell = data.cellSize;
        var origin = Transform.Position;
        var gx = (worldX - origin.X) / cell.X;
        var gz = (worldZ - origin.Z) / cell.Y;
        x = (int)MathF.Round(gx);
        y = (int)MathF.Round(gz);
        var r = data.heightmapResolution;
        return MathF.Abs(gx - x) < SnapCells && MathF.Abs(gz - y) < SnapCells && x >= 0 && y >= 0 && x < r && y < r;
    }

    /// <summary>
    /// The drawn world height of sample (x, y), which may lie one step outside the grid: an edge shared with the
    /// left (else the bottom) neighbour is that neighbour's, a sample outside is the neighbour's there, or the
    /// nearest edge sample without one.
    /// </summary>
    private float WorldHeight(int x, int y, int hops)
    {
        var data = _terrainData!;
        var r = data.heightmapResolution;
        if (hops < MaxHops)
        {
            if (x <= 0 && Usable(_left)) return _left!.WorldHeightAt(WorldX(x), WorldZ(y), hops + 1);
            if (y <= 0 && Usable(_bottom)) return _bottom!.WorldHeightAt(WorldX(x), WorldZ(y), hops + 1);
            if (x >= r && Usable(_right)) return _right!.WorldHeightAt(WorldX(x), WorldZ(y), hops + 1);
            if (y >= r && Usable(_top)) return _top!.WorldHeightAt(WorldX(x), WorldZ(y), hops + 1);
        }
        return Transform.Position.Y + data.GetHeight(x, y);
    }

    private float WorldX(int x) => Transform.Position.X + x * _terrainData!.cellSize.X;

    private float WorldZ(int y) => Transform.Position.Z + y * _terrainData!.cellSize.Y;

    /// <summary>The drawn world height at a world x and z near this terrain, on its cells' triangles.</summary>
    private float WorldHeightAt(float worldX, float worldZ, int hops)
    {
        var data = _terrainData!;
        var cell = data.cellSize;
        var origin = Transform.Position;
        var r = data.heightmapResolution;
        var gx = Math.Clamp((worldX - origin.X) / cell.X, -1f, r);
        var gz = Math.Clamp((worldZ - origin.Z) / cell.Y, -1f, r);
        var rx = MathF.Round(gx);
        var rz = MathF.Round(gz);
        var onX = MathF.Abs(gx - rx) < SnapCells;
        var onZ = MathF.Abs(gz - rz) < SnapCells;
        if (onX && onZ) return WorldHeight((int)rx, (int)rz, hops);
        var x0 = onX ? (int)rx : (int)MathF.Floor(gx);
        var z0 = onZ ? (int)rz : (int)MathF.Floor(gz);
        var fx = onX ? 0f : gx - x0;
        var fz = onZ ? 0f : gz - z0;
        var h00 = WorldHeight(x0, z0, hops);
        if (onX) return h00 + (WorldHeight(x0, z0 + 1, hops) - h00) * fz;
        if (onZ) return h00 + (WorldHeight(x0 + 1, z0, hops) - h00) * fx;
        var h11 = WorldHeight(x0 + 1, z0 + 1, hops);
        return fz >= fx
            ? h00 + (h11 - WorldHeight(x0, z0 + 1, hops)) * fx + (WorldHeight(x0, z0 + 1, hops) - h00) * fz
            : h00 + (WorldHeight(x0 + 1, z0, hops) - h00) * fx + (h11 - WorldHeight(x0 + 1, z0, hops)) * fz;
    }

    private void QueueTrees(TerrainData data)
    {
        var position = Transform.Position;
        if (!ReferenceEquals(data, _treesData) || data.TreeVersion != _treesVersion || position != _treesPosition || data.size != _treesSize)
            BuildTrees(data, position);
        var prototypes = data.treePrototypes;
        var layer = SceneObject.Layer;
        for (var p = 0; p < prototypes.Length && p < _treeCounts.Length; p++)
        {
            var proto = prototypes[p];
            var count = _treeCounts[p];
            if (count == 0 || proto?.mesh is not { } mesh || !Mesh.IsAlive(mesh)) continue;
            var subMeshes = Math.Min(mesh.subMeshCount, proto.materials.Length);
            for (var s = 0; s < subMeshes; s++)
                if (proto.materials[s] is { } material)
                    Graphics.DrawMeshInstanced(mesh, s, material, _treeMatrices[p], count, layer);
        }
    }

    private void BuildTrees(TerrainData data, Vector3 position)
    {
        _treesData = data;
        _treesVersion = data.TreeVersion;
        _treesPosition = position;
        _treesSize = data.size;
        var prototypes = data.treePrototypes.Length;
        if (_treeCounts.Length != prototypes)
        {
            _treeCounts = new int[prototypes];
            Array.Resize(ref _treeMatrices, prototypes);
        }
        Array.Clear(_treeCounts);
        var trees = data.treeInstances;
        foreach (var t in trees)
            if ((uint)t.prototypeIndex < (uint)prototypes) _treeCounts[t.prototypeIndex]++;
        for (var p = 0; p < prototypes; p++)
        {
            if (_treeMatrices[p] == null || _treeMatrices[p].Length < _treeCounts[p]) _treeMatrices[p] = new Matrix4x4[_treeCounts[p]];
            _treeCounts[p] = 0;
        }
        var size = data.size;
        foreach (var t in trees)
        {
            if ((uint)t.prototypeIndex >= (uint)prototypes) continue;
            var at = position + new Vector3(t.position.X * size.X, t.position.Y * size.Y, t.position.Z * size.Z);
            var matrix = Matrix4x4.CreateScale(t.widthScale, t.heightScale, t.widthScale) * Matrix4x4.CreateRotationY(t.rotation) * Matrix4x4.CreateTranslation(at);
            _treeMatrices[t.prototypeIndex][_treeCounts[t.prototypeIndex]++] = matrix;
        }
    }

    /// <summary>The terrains of one loop and their render-stage work.</summary>
    private sealed class TerrainSystem
    {
        public readonly List<Terrain> Active = new();

        public TerrainSystem(EngineLoop loop) => loop.Attach(FrameStage.Render, PrepareAll, -1000);

        private void PrepareAll()
        {
            for (var i = 0; i < Active.Count; i++) Active[i].Prepare();
        }
    }
}
