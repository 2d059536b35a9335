using System.Numerics;
using Client.Framework;
using Engine.Geometry;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;

namespace Game;

/// <summary>
/// A small buildable plot to the right of and behind the boot world: a 6 x 6 grid of 2-unit cells (two storeys) over a ground with a
/// collider, with three placeable types (a 1 x 1 floor slab, a 2 x 3 house, a 1 x 4 wall strip). In build mode
/// (key B toggles it; the in-game form hides meanwhile) keys 1, 2 and 3 select a type, R turns it a quarter,
/// Q and E change the storey, the left button places at the cell under the mouse, the right button removes what
/// stands there, a translucent box previews the footprint snapped under the mouse, and F5 saves the plot and F9
/// loads it back (<see cref="PlotStore"/>). Key M opens and closes the map editor over the plot (<see cref="MapEditor"/>). The plot keeps its own
/// facing and places through <see cref="GridBuildingSystem.TryPlaceObject(GridXZ, Vector2Int, PlacedObjectTypeSO, PlacedObjectTypeSO.Dir, out PlacedObject)"/>,
/// since the system's own placement always faces down. Main thread.
/// </summary>
public sealed class BuildPlot : Component
{
    public const string ObjectName = "BuildPlot";
    public const float CellSize = 2f;
    public const int Cells = 6;

    /// <summary>The right-up corner of the grid (just above the boot world's ground): cells grow toward +x and +z from here.</summary>
    public static readonly Vector3 Corner = new(0f, 0.05f, 6f);

    private readonly PlacedObjectTypeSO[] _types = new PlacedObjectTypeSO[3];
    private GridBuildingSystem? _system;
    private MeshRenderer? _preview;
    private SpriteRenderer? _marker;
    private Material? _lineMaterial;
    private bool _drawingLines;
    private int _selected;
    private int _storey;

    /// <summary>Whether clicks place and remove; toggled by key B.</summary>
    public bool BuildMode { get; set; }

    public PlacedObjectTypeSO.Dir Facing { get; private set; } = PlacedObjectTypeSO.Dir.Down;

    public GridBuildingSystem? System => _system;

    public PlacedObjectTypeSO SelectedType => _types[_selected];

    public int Storey => _storey;

    /// <summary>Raised when build mode turns on (true) or off (false).</summary>
    public event Action<bool>? BuildModeChanged;

    /// <summary>Raised when the map editor opens (true) or closes (false).</summary>
    public event Action<bool>? MapEditorChanged;

    /// <summary>When set, the preview shows this cell instead of the one under the mouse (for scripted screenshots).</summary>
    public Vector2Int? PreviewCell { get; set; }

    /// <summary>The map editor while it is open.</summary>
    public MapEditor? Editor { get; private set; }

    /// <summary>Opens the map editor (leaving build mode) or closes it, as key M does.</summary>
    public void ToggleMapEditor()
    {
        if (IsAlive(Editor))
        {
            Editor!.Close();
            Editor = null;
            MapEditorChanged?.Invoke(false);
            return;
        }
        SetBuildMode(false);
        Editor = MapEditor.Open(this);
        if (Editor != null) MapEditorChanged?.Invoke(true);
    }

    public static BuildPlot Build(Transform parent)
    {
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(parent, false);
        var plot = root.AddComponent<BuildPlot>();

        var lit = Shader.Find(StandardShaders.LitName);
        var groundObj = new SceneObject("PlotGround");
        groundObj.Transform.SetParent(root.Transform, false);
        // The ground's top lies just below the cells, so marks drawn on the cells show above it.
        groundObj.Transform.Position = Corner + new Vector3(Cells * CellSize / 2f, -0.11f, Cells * CellSize / 2f);
        groundObj.AddComponent<BoxCollider>(b => b.Size = new Vector3(Cells * CellSize, 0.2f, Cells * CellSize));
        plot.Box(groundObj, lit, new Color(0.62f, 0.56f, 0.45f), new Vector3(Cells * CellSize, 0.2f, Cells * CellSize));

        plot._types[0] = Type("PlotFloor", "地板", 1, 1);
        plot._types[1] = Type("PlotHouse", "房子", 2, 3);
        plot._types[2] = Type("PlotWall", "墙", 1, 4);

        var systemObj = new SceneObject("GridBuildingSystem");
        systemObj.Transform.SetParent(root.Transform, false);
        foreach (var name in new[] { "LeftUpGirdPoint", "RightUpGirdPoint", "RightDownGirdPoint", "LeftDownGirdPoint", "GirdCenter" })
        {
            var point = new SceneObject(name);
            point.Transform.SetParent(systemObj.Transform, false);
            point.Transform.Position = Corner;
        }
        plot._system = systemObj.AddComponent<GridBuildingSystem>(s =>
        {
            s.gridWidth = s.gridHeight = s.gridHelpWidth = s.gridHelpHeight = Cells;
            s.cellSize = s.cellHelpSize = CellSize;
            s.gridVerticalCount = 2;
            s.floor = plot._types[0];
        });
        plot._system.OnObjectPlaced += (sender, _) => plot.Fit(sender as PlacedObject);

        var mouse = new SceneObject("PlotMouse");
        mouse.Transform.SetParent(root.Transform, false);
        mouse.AddComponent<Mouse3D>();

        var previewObj = new SceneObject("PlotPreview");
        previewObj.Transform.SetParent(root.Transform, false);
        plot._preview = plot.Box(previewObj, Shader.Find(StandardShaders.UnlitTransparentName) ?? lit, new Color(0.4f, 0.9f, 1f, 0.45f), Vector3.One);
        if (plot._preview != null) plot._preview.enabled = false;

        if (Shader.Find(StandardShaders.ColoredName) is { } colored)
        {
            plot._lineMaterial = new Material(colored) { name = "PlotGridLines" };
            plot._lineMaterial.SetColor("_Color", new Color(1f, 1f, 1f, 0.8f));
            var markerObj = new SceneObject("PlotCellMarker");
            markerObj.Transform.SetParent(root.Transform, false);
            // The sprite lies on the ground: its quad's +Y turns to +Z.
            markerObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            markerObj.Transform.LocalScale = new Vector3(CellSize * 0.9f);
            EditorMark.RegisterSprite();
            plot._marker = markerObj.AddComponent<SpriteRenderer>();
            plot._marker.sprite = SpriteLibrary.Find(EditorMark.WhiteSprite);
            plot._marker.color = new Color(1f, 0.85f, 0.2f, 0.5f);
            plot._marker.enabled = false;
        }
        return plot;
    }

    /// <summary>Turns build mode on or off, as key B does.</summary>
    public void SetBuildMode(bool on)
    {
        if (BuildMode == on) return;
        BuildMode = on;
        if (_marker != null && !on) _marker.enabled = false;
        SetLines(on);
        BuildModeChanged?.Invoke(on);
    }

    /// <summary>Selects type 0 (floor), 1 (house) or 2 (wall) and the facing to place it with.</summary>
    public void Select(int type, PlacedObjectTypeSO.Dir facing)
    {
        _selected = Math.Clamp(type, 0, _types.Length - 1);
        Facing = facing;
    }

    /// <summary>Places the selected type at <paramref name="cell"/> of the current storey with the plot's facing.</summary>
    public bool Place(Vector2Int cell)
    {
        if (_system == null || _system.gridList.Count == 0) return false;
        return _system.TryPlaceObject(_system.gridList[_storey], cell, SelectedType, Facing, out _);
    }

    /// <summary>Places <paramref name="type"/> at <paramref name="cell"/> of <paramref name="storey"/> facing <paramref name="facing"/>.</summary>
    public bool Place(int storey, PlacedObjectTypeSO type, Vector2Int cell, PlacedObjectTypeSO.Dir facing)
    {
        if (_system == null || storey < 0 || storey >= _system.gridList.Count) return false;
        var current = _storey;
        _storey = storey;
        try
        {
            return _system.TryPlaceObject(_system.gridList[storey], cell, type, facing, out _);
        }
        finally
        {
            _storey = current;
        }
    }

    /// <summary>Whether every cell <paramref name="type"/> would cover at <paramref name="cell"/> of <paramref name="storey"/> lies on the grid and is free.</summary>
    public bool Fits(int storey, PlacedObjectTypeSO type, Vector2Int cell, PlacedObjectTypeSO.Dir facing)
    {
        if (_system == null || storey < 0 || storey >= _system.gridList.Count) return false;
        var grid = _system.gridList[storey];
        foreach (var c in type.GetGridPositionList(cell, facing))
            if (!grid.IsValidGridPosition(c) || !grid.gridArray[c.X, c.Y].CanBuild()) return false;
        return true;
    }

    /// <summary>The placeable type whose asset name is <paramref name="name"/>, or null.</summary>
    public PlacedObjectTypeSO? TypeNamed(string? name) => Array.Find(_types, t => t.name == name);

    /// <summary>Every live building on every storey, once each.</summary>
    public List<PlacedObject> Placed()
    {
        var placed = new List<PlacedObject>();
        if (_system == null) return placed;
        foreach (var grid in _system.gridList)
        for (var x = 0; x < grid.width; x++)
        for (var z = 0; z < grid.height; z++)
        {
            var p = grid.gridArray[x, z].placedObject;
            if (p != null && IsAlive(p) && !placed.Contains(p)) placed.Add(p);
        }
        return placed;
    }

    /// <summary>Removes what stands on <paramref name="cell"/> of the current storey; false when nothing does.</summary>
    public bool Remove(Vector2Int cell)
    {
        var target = Grid?.GetGridObject(cell.X, cell.Y)?.placedObject;
        if (!IsAlive(target)) return false;
        target!.DestroySelf();
        return true;
    }

    /// <summary>The cell of the current storey under the mouse (-1 off the grid).</summary>
    public Vector2Int CellUnderMouse()
    {
        if (Grid == null) return new Vector2Int(-1, -1);
        Grid.GetXZ(Mouse3D.GetMouseWorldPosition(), out var x, out var z);
        return new Vector2Int(x, z);
    }

    private GridXZ? Grid => _system != null && _system.gridList.Count > _storey ? _system.gridList[_storey] : null;

    protected override void OnUpdate()
    {
        var input = Loop.Input;
        if (input.GetKeyDown(KeyCode.M)) ToggleMapEditor();
        if (IsAlive(Editor)) return;
        if (input.GetKeyDown(KeyCode.B)) SetBuildMode(!BuildMode);
        if (!BuildMode)
        {
            if (_preview != null) _preview.enabled = false;
            return;
        }
        if (input.GetKeyDown(KeyCode.Alpha1)) _selected = 0;
        if (input.GetKeyDown(KeyCode.Alpha2)) _selected = 1;
        if (input.GetKeyDown(KeyCode.Alpha3)) _selected = 2;
        if (input.GetKeyDown(KeyCode.R)) Facing = PlacedObjectTypeSO.GetNextDir(Facing);
        if (input.GetKeyDown(KeyCode.E) && _system != null) _storey = Math.Min(_storey + 1, _system.gridList.Count - 1);
        if (input.GetKeyDown(KeyCode.Q)) _storey = Math.Max(_storey - 1, 0);
        if (input.GetKeyDown(KeyCode.F5)) PlotStore.Save(this);
        if (input.GetKeyDown(KeyCode.F9)) PlotStore.Load(this);
        var cell = CellUnderMouse();
        if (input.GetMouseButtonDown(0)) Place(cell);
        if (input.GetMouseButtonDown(1)) Remove(cell);
        ShowPreview(PreviewCell ?? cell);
    }

    protected override void OnDisable() => SetLines(false);

    protected override void OnDestroyed() => SetLines(false);

    private void SetLines(bool on)
    {
        if (_lineMaterial == null || on == _drawingLines) return;
        _drawingLines = on;
        if (on) RenderLoop.EndCameraRendering += DrawGridLines;
        else RenderLoop.EndCameraRendering -= DrawGridLines;
    }

    /// <summary>The cell lines of the current storey, just above its floor, after the world camera.</summary>
    private void DrawGridLines(ScriptableRenderContext context, Camera camera)
    {
        if (!ReferenceEquals(camera, WorldCamera.Current) || Grid == null || _lineMaterial == null) return;
        var corner = Grid.GetWorldPosition(0, 0) - new Vector3(CellSize / 2f, -0.04f, CellSize / 2f);
        var size = Cells * CellSize;
        _lineMaterial.SetPass(0);
        GL.PushMatrix();
        GL.Begin(GL.LINES);
        GL.Color(Color.White);
        for (var i = 0; i <= Cells; i++)
        {
            var d = i * CellSize;
            GL.Vertex(corner + new Vector3(d, 0f, 0f));
            GL.Vertex(corner + new Vector3(d, 0f, size));
            GL.Vertex(corner + new Vector3(0f, 0f, d));
            GL.Vertex(corner + new Vector3(size, 0f, d));
        }
        GL.End();
        GL.PopMatrix();
    }

    private void ShowPreview(Vector2Int cell)
    {
        if (_marker != null && Grid != null)
        {
            var onGrid = Grid.IsValidGridPosition(cell);
            _marker.enabled = onGrid;
            if (onGrid) _marker.Transform.Position = Grid.GetWorldPosition(cell.X, cell.Y) + new Vector3(0f, 0.03f, 0f);
        }
        if (_preview == null || Grid == null) return;
        var fits = Footprint(Grid, SelectedType.GetGridPositionList(cell, Facing), out var centre, out var size);
        _preview.enabled = cell.X >= 0 && cell.Y >= 0;
        _preview.Transform.Position = centre + new Vector3(0f, 0.6f, 0f);
        _preview.Transform.LocalScale = new Vector3(size.X, 1.2f, size.Z);
        _preview.sharedMaterial!.SetColor("_BaseColor", fits ? new Color(0.4f, 0.9f, 1f, 0.45f) : new Color(1f, 0.35f, 0.3f, 0.45f));
    }

    /// <summary>Puts a placed object's box over exactly its footprint cells, whatever its facing.</summary>
    private void Fit(PlacedObject? placed)
    {
        if (placed == null || Grid == null) return;
        if (placed.Transform.ChildCount == 0) return;
        var box = placed.Transform.GetChild(0);
        var grid = _system!.gridList[_storey];
        Footprint(grid, placed.GetGridPositionList(), out var centre, out var size);
        var height = placed.placedObjectTypeSO?.name switch { "PlotFloor" => 0.2f, "PlotWall" => 2f, _ => 1.6f };
        if (placed.placedObjectTypeSO?.name == "PlotWall")
        {
            if (size.X > size.Z) size.Z = 0.4f;
            else size.X = 0.4f;
        }
        box.Rotation = Quaternion.Identity;
        box.Position = centre + new Vector3(0f, height / 2f, 0f);
        box.LocalScale = new Vector3(size.X * 0.96f, height, size.Z * 0.96f);
    }

    /// <summary>The world centre and size of a set of cells; false when any of them cannot be built on.</summary>
    private static bool Footprint(GridXZ grid, List<Vector2Int> cells, out Vector3 centre, out Vector3 size)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var fits = true;
        foreach (var c in cells)
        {
            var p = grid.GetWorldPosition(c.X, c.Y);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (!grid.IsValidGridPosition(c) || !grid.gridArray[c.X, c.Y].CanBuild()) fits = false;
        }
        centre = (min + max) / 2f;
        size = max - min + new Vector3(grid.GetCellSize(), 0f, grid.GetCellSize());
        return fits;
    }

    private static PlacedObjectTypeSO Type(string name, string label, int width, int height) => new()
    {
        name = name,
        nameString = label,
        width = width,
        height = height,
        template = SceneTemplate.Parse($$"""{ "name": "{{name}}", "components": [ { "type": "PlotPiece", "colour": "{{PlotPiece.ColourOf(name)}}" } ] }""", name),
    };

    /// <summary>A cube renderer on <paramref name="obj"/>; none in a run without a render pipeline (no shaders).</summary>
    private MeshRenderer? Box(SceneObject obj, Shader? shader, Color colour, Vector3 size)
    {
        obj.Transform.LocalScale = size;
        if (shader == null) return null;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Cube();
        var m = new Material(shader) { name = obj.Name };
        m.SetColor("_BaseColor", colour);
        r.sharedMaterial = m;
        return r;
    }
}
