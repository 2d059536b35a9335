using System.Numerics;
using Assets.Scripts;
using Client.Framework;
using Engine.Geometry;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Platform.Packages;
using Tessaloom2;

namespace Game;

/// <summary>
/// The streamed city of the built-in package, walked by a first-person camera: a <see cref="Streamer"/> loads the
/// city's tiles around the walker and drops those behind, a <see cref="WorldMover"/> shifts the world back when the
/// walker has gone a few tiles, a loading screen covers the first load, T teleports to the far side of the city
/// behind the loading screen and a <see cref="PlayerMover"/>, the house in the middle streams its interior on entry,
/// street lamps are drawn by a <see cref="MeshDrawerInstance"/> (its cells rebuilt when the world shifts), the park's terrain tiles along the east side are
/// joined by <see cref="TerrainNeighbours"/> (their data made here from one height function), crates freeze by <see cref="PhysicCullingSystem"/>
/// when far, a readout shows the position and F3 toggles a map of tile states (green present, yellow loading, orange
/// queued, white the walker). Opened by hand (and by "-demo citywalk") the walker is the module's skinned figure under
/// <see cref="PlayerControl"/> on the default input map (WASD or the arrows walk, Left Shift runs, Space jumps), with
/// gravity on the streamed ground and terrain colliders and the <see cref="FollowCamera"/> behind it (the right mouse
/// button orbits, the wheel zooms); while the teleport parks it above the city its controller rests. The scripted
/// camera runs "city" and "citytour" use a first-person walker instead, which keeps a fixed height above the street:
/// "city" walks along the street at walking speed; "citytour" runs until the world mover has shifted the world, then
/// teleports. "citywalk" walks the figure along the street once the first load is done, logging
/// "StreamedCity: player at … Walk" every <see cref="CityWalkLogFrames"/> frames. It logs "StreamedCity: loaded",
/// "StreamedCity: world moved by …" and "StreamedCity: arrived after the teleport at …" as it goes. Main thread.
/// </summary>
public sealed class StreamedCity : Component
{
    public const string ObjectName = "StreamedCity";

    public const string CollectionAddress = "Assets/AssetBundle/Lark_Dale/Res/City/City.asset";

    /// <summary>Columns of park tiles the build generates along the city's east side.</summary>
    public const int ParkColumns = 4;

    private const float WalkSpeed = 6f;
    private const float RunSpeed = 30f;
    private const float WalkHeight = 1f;
    private const float EyeHeight = 0.7f;

    private static readonly (string Name, Color Color)[] Palette =
    [
        ("City/Ground0", new Color(0.36f, 0.58f, 0.3f)), ("City/Ground1", new Color(0.32f, 0.54f, 0.28f)),
        ("City/Road", new Color(0.3f, 0.3f, 0.32f)), ("City/Building0", new Color(0.78f, 0.72f, 0.62f)),
        ("City/Building1", new Color(0.62f, 0.66f, 0.74f)), ("City/Building2", new Color(0.74f, 0.5f, 0.42f)),
        ("City/Building3", new Color(0.86f, 0.84f, 0.78f)), ("City/HousePad", new Color(0.85f, 0.7f, 0.2f)),
        ("City/InteriorFloor", new Color(0.55f, 0.38f, 0.22f)), ("City/InteriorWarm", new Color(0.9f, 0.45f, 0.2f)),
        ("City/Park", new Color(0.42f, 0.62f, 0.3f)),
    ];

    /// <summary>Height range of the park's terrain tiles.</summary>
    private const float ParkHeight = 12f;

    /// <summary>How often "-demo citywalk" logs the player's position and motion state, in frames.</summary>
    public const int CityWalkLogFrames = 30;

    private PlayerControl? _player;
    private FollowCamera? _follow;
    private InputActionMap? _actions;
    private int _walkFrames;

    private CharacterController? _walker;
    private Camera? _camera;
    private Transform? _cameraHome;
    private Vector3 _homePosition;
    private Quaternion _homeRotation;
    private float _yaw;
    private float _pitch = -12f;
    private SceneObject? _map;
    private Image[] _cells = [];
    private int _tileSize;
    private string? _demo;
    private bool _loaded;
    private bool _moved;
    private bool _teleported;
    private int _teleports;
    private MeshDrawerInstance? _lamps;
    private Vector3 _lampsMove;

    public Streamer? Streamer { get; private set; }

    public WorldMover? Mover { get; private set; }

    public PlayerTeleport? Teleporter { get; private set; }

    public PlayerMover? Parker { get; private set; }

    public UILoadingStreamer? LoadingScreen { get; private set; }

    public Transform? Walker => _walker?.Transform;

    /// <summary>The skinned figure's controller when the city is walked in the third person; null in the first-person runs.</summary>
    public PlayerControl? Player => _player;

    /// <summary>The lit shader of the window's device; a fresh one where none is registered (headless runs).</summary>
    private static Shader Lit => Shader.Find(StandardShaders.LitName) ?? StandardShaders.CreateLit();

    /// <summary>Builds the city under <paramref name="parent"/>; null (logged) when the package has no city.</summary>
    public static StreamedCity? Build(Transform parent, string? demo = null)
    {
        var package = PackageSystem.Find(ResourceManager.PackageName);
        var handle = package?.LoadSync(CollectionAddress, typeof(SceneCollectionManager));
        if (handle?.Asset is not SceneCollectionManager collection)
        {
            Log.Error("StreamedCity: no city in the package (" + (handle?.LastError ?? "no package") + ")");
            return null;
        }
        foreach (var (name, color) in Palette)
        {
            if (MaterialLibrary.Find(name) != null) continue;
            var m = new Material(Lit) { name = name };
            m.SetColor("_BaseColor", color);
            MaterialLibrary.Register(m);
        }
        var tileSize = collection.xSize;
        TerrainDataLibrary.Registry.AddSource(address => ParkTerrain(address, tileSize));
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(parent, false);
        return root.AddComponent<StreamedCity>(c =>
        {
            c._demo = demo;
            c.Open(collection, package!);
        });
    }

    private void Open(SceneCollectionManager collection, Package package)
    {
        _tileSize = collection.xSize;
        var tiles = collection.xLimitsy - collection.xLimitsx + 1;
        ParkStart = (tiles - ParkColumns) * _tileSize;
        var start = new Vector3((tiles / 2) * _tileSize - 2f, WalkHeight, (tiles / 2 - 1) * _tileSize + 2f);

        _yaw = 90f;
        SceneObject walker;
        if (_demo is null or "citywalk")
        {
            // The figure stands on the street (its top at 0) facing along it; its moves are camera-relative.
            _player = WalkFigure.Build(SceneObject.Transform, start with { Y = 0.08f });
            walker = _player.SceneObject;
            walker.Tag = Tags.Player;
            walker.Transform.Rotation = Rotations.Euler(0f, _yaw, 0f);
            _walker = walker.GetComponent<CharacterController>();
            _follow = SceneObject.AddComponent<FollowCamera>(c =>
            {
                c.target = walker.Transform;
                c.yaw = _yaw;
            });
            if (_demo == null)
            {
                _actions = InputActionMap.CreateDefault();
                _actions.Enable(Loop.Input);
                _player.BindInput(_actions);
            }
        }
        else
        {
            walker = new SceneObject("CityWalker") { Tag = Tags.Player };
            walker.Transform.Position = start;
            _walker = walker.AddComponent<CharacterController>();
            _walker.height = 1.8f;
            _walker.radius = 0.4f;
        }

        var scenes = new PackageTileScenes(() => package);
        var streamerObj = new SceneObject("SceneStreamer") { Tag = Tessaloom2.Streamer.STREAMERTAG };
        Streamer = streamerObj.AddComponent<Streamer>(s =>
        {
            s.sceneCollectionManagers = [collection];
            s.player = walker.Transform;
            s.ScenePackage = scenes;
        });
        Mover = new SceneObject("WorldMover") { Tag = WorldMover.WORLDMOVERTAG }.AddComponent<WorldMover>(m =>
        {
            m.streamerMajor = Streamer;
            m.xTileRange = m.zTileRange = 3f;
            m.waitForRestart = 2f;
            m.xCurrentTile = MathF.Floor(start.X / _tileSize);
            m.zCurrentTile = MathF.Floor(start.Z / _tileSize);
        });
        var neighbours = new SceneObject("TerrainNeighbours").AddComponent<TerrainNeighbours>(n => n.worldMover = Mover);
        Streamer.terrainNeighbours = neighbours;
        new SceneObject("ColliderStreamerManager") { Tag = ColliderStreamerManager.COLLIDERSTREAMERMANAGERTAG }
            .AddComponent<ColliderStreamerManager>(m =>
            {
                m.player = walker.Transform;
                m.ScenePackage = scenes;
            });
        new SceneObject("ShaderWarm").AddComponent<ShaderWarm>();
        BuildLamps(tiles);
        BuildCrates(start);
        BuildOverlay(tiles);
        BuildTeleport(tiles);
        LoadingScreen!.onDone.AddListener(OnLoaded);
        Parker!.onDone.AddListener(() => Log.Info((_teleports > 0 ? "StreamedCity: arrived after the teleport at " : "StreamedCity: arrived at ")
            + Parker.temporaryObject!.Transform.Position));

        var sceneCamera = WorldCamera.Current;
        if (sceneCamera != null)
        {
            _camera = sceneCamera;
            _cameraHome = sceneCamera.Transform;
            _homePosition = _cameraHome.LocalPosition;
            _homeRotation = _cameraHome.LocalRotation;
            sceneCamera.farClipPlane = Math.Max(sceneCamera.farClipPlane, 400f);
        }
        Log.Info($"StreamedCity: {tiles} x {tiles} tiles of {_tileSize}, walking from {start}");
    }

    protected override void OnDestroyed()
    {
        if (_actions != null)
        {
            if (IsAlive(_player)) _player!.UnbindInput(_actions);
            _actions.Disable();
            _actions = null;
        }
        if (_cameraHome == null || !SceneObject.IsAlive(_cameraHome.SceneObject)) return;
        _cameraHome.LocalPosition = _homePosition;
        _cameraHome.LocalRotation = _homeRotation;
    }

    /// <summary>
    /// The terrain of park tile "City/Terrain_x{x}_z{z}": rolling hills from one height function of the world
    /// position, rising from the level of the streets at the park's edge, so neighbouring tiles share their edges.
    /// </summary>
    private static TerrainData? ParkTerrain(string address, int tileSize)
    {
        const string prefix = "City/Terrain_x";
        if (!address.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var parts = address[prefix.Length..].Split("_z");
        if (parts.Length != 2 || !int.TryParse(parts[0], out var tx) || !int.TryParse(parts[1], out var tz)) return null;
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(tileSize, ParkHeight, tileSize) };
        var n = data.heightmapResolution;
        var heights = new float[n, n];
        for (var row = 0; row < n; row++)
        for (var col = 0; col < n; col++)
        {
            var wx = tx * tileSize + col * tileSize / (float)(n - 1);
            var wz = tz * tileSize + row * tileSize / (float)(n - 1);
            heights[row, col] = ParkHeightAt(wx, wz) / ParkHeight;
        }
        data.SetHeights(0, 0, heights);
        return data;
    }

    /// <summary>The park's surface height at a world position; 0 west of the park's first column.</summary>
    private static float ParkHeightAt(float wx, float wz)
    {
        var rise = Math.Clamp((wx - ParkStart) / 60f, 0f, 1f);
        rise = rise * rise * (3f - 2f * rise);
        return rise * (5f + 3.5f * MathF.Sin(wx / 17f) * MathF.Cos(wz / 23f) + 1.5f * MathF.Sin((wx + wz) / 9f));
    }

    /// <summary>World x where the park begins (set when the city opens).</summary>
    private static float ParkStart = float.MaxValue;

    /// <summary>Teleports to the far side of the city (T), facing back across it.</summary>
    public void TeleportFar()
    {
        Log.Info("StreamedCity: teleporting");
        _teleports++;
        Face(225f);
        if (_follow != null) _follow.yaw = 225f;
        Teleporter?.Teleport(true);
    }

    private void OnLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Log.Info($"StreamedCity: loaded {Streamer!.tilesLoaded} tiles");
    }

    protected override void OnUpdate()
    {
        var input = Loop.Input;
        if (input.GetKeyDown(KeyCode.T)) TeleportFar();
        if (input.GetKeyDown(KeyCode.F3) && _map != null) _map.SetActive(!_map.ActiveSelf);
        if (_map != null && _map.ActiveSelf) PaintMap();
        if (_lamps != null && Mover != null && Mover.currentMove != _lampsMove) MoveLamps(Mover.currentMove);
        if (!_moved && Mover != null && Mover.currentMove != Vector3.Zero)
        {
            _moved = true;
            Log.Info("StreamedCity: world moved by " + Mover.currentMove);
            if (_demo == "citytour" && !_teleported)
            {
                _teleported = true;
                TeleportFar();
            }
        }
        var parked = Parker != null && !Parker.playerMoved && Parker.SceneObject.ActiveSelf;
        if (IsAlive(_player))
        {
            // Before the first load and while the teleport parks it above the city there is no ground under the
            // figure: its controller rests meanwhile, or it would fall.
            _player!.Enabled = _loaded && !parked;
            if (_demo == "citywalk" && _loaded && !parked) CityWalk();
            return;
        }
        if (!IsAlive(_walker) || parked) return;
        if (_demo != null && _loaded && !_teleported) Step(Forward * (_demo == "citytour" ? RunSpeed : WalkSpeed));
        else if (_demo == null) Walk(input);
        else Step(Vector3.Zero);
    }

    /// <summary>"-demo citywalk": the figure walks on along the street and says where it is now and then.</summary>
    private void CityWalk()
    {
        _player!.moveInput = new Vector2(0f, 1f);
        if (_walkFrames++ % CityWalkLogFrames != 0) return;
        Log.Info("StreamedCity: player at " + _player.Transform.Position.ToText() + " " + _player.playerPosture + " " + _player.localMotionState);
    }

    private Vector3 Forward => new(MathF.Sin(_yaw * MathF.PI / 180f), 0f, MathF.Cos(_yaw * MathF.PI / 180f));

    protected override void OnLateUpdate()
    {
        if (_camera == null || !IsAlive(_walker) || _player != null) return;
        var eye = (Parker is { playerMoved: false } p && p.SceneObject.ActiveSelf && p.temporaryObject != null
            ? p.temporaryObject.Transform.Position
            : _walker!.Transform.Position) + new Vector3(0f, EyeHeight, 0f);
        _camera.Transform.Position = eye;
        _camera.Transform.Rotation = Rotations.Euler(new Vector3(-_pitch, _yaw, 0f));
    }

    private void Walk(InputState input)
    {
        if (input.GetMouseButton(1))
        {
            _yaw += input.MouseDelta.X * 0.2f;
            _pitch = Math.Clamp(_pitch - input.MouseDelta.Y * 0.2f, -80f, 80f);
        }
        var forward = Forward;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var move = Vector3.Zero;
        if (input.GetKey(KeyCode.W) || input.GetKey(KeyCode.Up)) move += forward;
        if (input.GetKey(KeyCode.S) || input.GetKey(KeyCode.Down)) move -= forward;
        if (input.GetKey(KeyCode.D) || input.GetKey(KeyCode.Right)) move += right;
        if (input.GetKey(KeyCode.A) || input.GetKey(KeyCode.Left)) move -= right;
        if (move != Vector3.Zero) move = Vector3.Normalize(move) * (input.GetKey(KeyCode.LeftShift) ? RunSpeed : WalkSpeed);
        Step(move);
    }

    /// <summary>Moves the walker by a horizontal velocity for this frame; it keeps its height above the street and
    /// is stopped by the buildings' colliders.</summary>
    public void Step(Vector3 velocity)
    {
        if (!IsAlive(_walker)) return;
        var dt = Time.DeltaTime;
        _walker!.Move(new Vector3(velocity.X * dt, 0f, velocity.Z * dt));
        var at = _walker.Transform.Position;
        var move = Mover?.currentMove ?? Vector3.Zero;
        var height = WalkHeight + ParkHeightAt(at.X - move.X, at.Z - move.Z);
        if (MathF.Abs(at.Y - height) > 0.01f) _walker.SimpleTeleport(at with { Y = height });
    }

    /// <summary>Turns the walker's view to a heading in degrees (0 along +z).</summary>
    public void Face(float yaw, float pitch = -12f) => (_yaw, _pitch) = (yaw, pitch);

    private void BuildLamps(int tiles)
    {
        var matrices = new List<Matrix4x4>();
        for (var x = 0; x < tiles - ParkColumns; x++)
        for (var z = 0; z < tiles; z++)
        {
            var x0 = x * _tileSize;
            var z0 = z * _tileSize;
            for (var k = 1; k <= 3; k++)
            {
                var along = k * _tileSize / 4f;
                matrices.Add(Matrix4x4.CreateScale(0.25f, 4f, 0.25f) * Matrix4x4.CreateTranslation(x0 + along, 2f, z0 + 4.5f));
                matrices.Add(Matrix4x4.CreateScale(0.25f, 4f, 0.25f) * Matrix4x4.CreateTranslation(x0 + 4.5f, 2f, z0 + along));
            }
        }
        var lamp = new Material(Lit) { name = "City/Lamp", enableInstancing = true };
        lamp.SetColor("_BaseColor", new Color(0.2f, 0.22f, 0.26f));
        var cube = PrimitiveMeshes.Cube();
        MeshDistance Level(float distance, float cell) => new()
        {
            distance = distance, cellSize = cell, meshMaterials = [new MeshMaterials { mesh = cube, materials = [lamp] }],
        };
        _lamps = new SceneObject("Lamps").AddComponent<MeshDrawerInstance>(d =>
        {
            d.matrices = matrices.ToArray();
            d.meshDistances = [Level(100f, 40f)];
        });
    }

    /// <summary>Shifts the lamps with the world: their cells are rebuilt around the moved positions.</summary>
    private void MoveLamps(Vector3 move)
    {
        var shift = Matrix4x4.CreateTranslation(move - _lampsMove);
        var matrices = _lamps!.matrices;
        for (var i = 0; i < matrices.Length; i++) matrices[i] *= shift;
        _lampsMove = move;
        _lamps.GenerateCells();
    }

    private void BuildCrates(Vector3 start)
    {
        var crate = new Material(Lit) { name = "City/Crate" };
        crate.SetColor("_BaseColor", new Color(0.6f, 0.42f, 0.2f));
        for (var i = 0; i < 6; i++)
        {
            var obj = new SceneObject("Crate " + i);
            // They fall beside the street, on the grass south of it, so walking along the street is clear.
            obj.Transform.Position = start + new Vector3(6f + i * 1.5f, 4f + i * 2f, -4.5f - (i % 2) * 1.5f);
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMeshes.Cube();
            r.sharedMaterial = crate;
            obj.AddComponent<BoxCollider>();
            obj.AddComponent<Rigidbody>();
            obj.AddComponent<PhysicCullingSystem>(p => p.physicDistance = 80f);
            obj.AddComponent<ObjectToMove>();
        }
    }

    private void BuildTeleport(int tiles)
    {
        var safe = new SceneObject("TeleportSafePosition");
        safe.Transform.Position = new Vector3(tiles * _tileSize * 0.5f, 400f, tiles * _tileSize * 0.5f);
        var parker = new SceneObject("PlayerMover");
        parker.SetActive(false);
        Parker = parker.AddComponent<PlayerMover>(m =>
        {
            m.streamers = [Streamer!];
            m.player = _walker!.Transform;
            m.safePosition = safe.Transform;
        });
        var far = new SceneObject("FarSide");
        far.Transform.Position = new Vector3((tiles - 2) * _tileSize + 2f, 1f, (tiles - 2) * _tileSize + 2f);
        Teleporter = far.AddComponent<PlayerTeleport>(t =>
        {
            t.streamers = [Streamer!];
            t.player = _walker!.Transform;
            t.worldMover = Mover;
            t.uiLoadingStreamer = LoadingScreen;
            t.playerMover = Parker;
        });
    }

    private void BuildOverlay(int tiles)
    {
        var canvasObj = new SceneObject("CityCanvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>().sortingOrder = 900;

        var readout = Rect(canvasObj, "Position", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(12f, 12f), new Vector2(520f, 48f), new Vector2(0f, 0f));
        var text = readout.SceneObject.AddComponent<Text>();
        text.fontSize = 16;
        text.color = Color.White;
        new SceneObject("PlayerPositionUI").AddComponent<PlayerPositionUI>(p =>
        {
            p.player = _walker!.Transform;
            p.worldMover = Mover;
            p.text = text;
        });

        var screen = Rect(canvasObj, "LoadingScreen", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        screen.SceneObject.AddComponent<Image>().color = new Color(0.08f, 0.09f, 0.12f, 1f);
        var back = Rect(screen.SceneObject, "BarBack", new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600f, 24f), new Vector2(0.5f, 0.5f));
        back.SceneObject.AddComponent<Image>().color = new Color(0.25f, 0.27f, 0.32f, 1f);
        var bar = Rect(back.SceneObject, "Bar", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var fill = bar.SceneObject.AddComponent<Image>();
        fill.color = new Color(0.95f, 0.75f, 0.25f, 1f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var title = Rect(screen.SceneObject, "Title", new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), new Vector2(0f, 40f), new Vector2(600f, 40f), new Vector2(0.5f, 0.5f));
        var label = title.SceneObject.AddComponent<Text>();
        label.text = "Loading the city";
        label.fontSize = 24;
        label.color = Color.White;
        label.alignment = TextAnchor.MiddleCenter;
        LoadingScreen = screen.SceneObject.AddComponent<UILoadingStreamer>(u =>
        {
            u.streamers = [Streamer!];
            u.progressImg = fill;
            u.waitTime = 0.5f;
        });

        _map = Rect(canvasObj, "TileMap", Vector2.One, Vector2.One, new Vector2(-12f, -12f), new Vector2(tiles * 10f, tiles * 10f), Vector2.One).SceneObject;
        _map.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        _cells = new Image[tiles * tiles];
        for (var x = 0; x < tiles; x++)
        for (var z = 0; z < tiles; z++)
        {
            var cell = Rect(_map, "Cell", Vector2.Zero, Vector2.Zero, new Vector2(x * 10f + 1f, z * 10f + 1f), new Vector2(8f, 8f), Vector2.Zero);
            _cells[x * tiles + z] = cell.SceneObject.AddComponent<Image>();
        }
        _map.SetActive(_demo != null);
    }

    private void PaintMap()
    {
        var collection = Streamer!.sceneCollectionManagers[0];
        var tiles = (int)MathF.Sqrt(_cells.Length);
        for (var i = 0; i < _cells.Length; i++) _cells[i].color = new Color(0.2f, 0.2f, 0.2f, 0.8f);
        foreach (var tile in collection.loadedScenes)
        {
            if (tile.posX < 0 || tile.posX >= tiles || tile.posZ < 0 || tile.posZ >= tiles) continue;
            var queued = Streamer.scenesToLoad.Contains(tile);
            _cells[tile.posX * tiles + tile.posZ].color = tile.loadingFinished ? new Color(0.3f, 0.85f, 0.35f, 1f)
                : queued ? new Color(0.95f, 0.55f, 0.15f, 1f) : new Color(0.95f, 0.9f, 0.2f, 1f);
        }
        if (collection.xPos >= 0 && collection.xPos < tiles && collection.zPos >= 0 && collection.zPos < tiles)
            _cells[collection.xPos * tiles + collection.zPos].color = Color.White;
    }

    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }
}
