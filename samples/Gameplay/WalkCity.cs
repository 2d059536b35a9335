using System.Numerics;
using Assets.Scripts;
using Client.Framework;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI.Events;

namespace Game;

/// <summary>
/// A walkable block west of the boot world: houses with signs that face the camera (<see cref="LookAtCamera"/>), a
/// ramp up to a terrace, a kerb along the street, a wall whose window the "开窗" button cuts out with
/// <see cref="CSGManager.BoolSubtraction"/>, a carousel of five boxes (<see cref="WheelDisc3D"/>; a click on a box
/// turns it to the front), a car, and the player. The player walks with <see cref="PlayerControl"/> on the default
/// input map (WASD or the arrows, Left Shift runs, Space jumps) or on the on-screen stick with its jump and sprint
/// buttons; key V gets into the car when it is near, and out again, moving the input and the follow camera
/// (<see cref="FollowCamera"/>) to whichever drives. <see cref="SetActive(bool)"/> switches the walk on and off
/// (the in-game form hides meanwhile; key Tab toggles it). Main thread.
/// </summary>
public sealed class WalkCity : Component
{
    public const string ObjectName = "WalkCity";

    /// <summary>The car can be entered from this close.</summary>
    public const float EnterDistance = 4f;

    public static readonly Vector3 PlayerStart = new(-14f, 0.08f, -12f);
    public static readonly Vector3 CarStart = new(-20f, 0.08f, -6f);

    /// <summary>The window cut out of the wall, lighter than the wall: the reveal of the hole.</summary>
    private static readonly Color WindowReveal = new(0.95f, 0.85f, 0.7f);

    private InputActionMap? _map;
    private Shader? _lit;
    private SceneObject? _wall;
    private SceneObject? _window;
    private SceneObject? _cutWall;

    public PlayerControl? Player { get; private set; }

    public VehicleControl? Car { get; private set; }

    public WheelDisc3D? Carousel { get; private set; }

    public FollowCamera? Camera { get; private set; }

    public TouchControls? Controls { get; private set; }

    /// <summary>Whether the walk has the input (the in-game form is hidden).</summary>
    public bool Active { get; private set; }

    /// <summary>Whether the player sits in the car.</summary>
    public bool Driving { get; private set; }

    /// <summary>The wall with its window cut, once the button was pressed.</summary>
    public SceneObject? CutWall => _cutWall;

    /// <summary>Raised when the walk is switched on (true) or off (false).</summary>
    public event Action<bool>? ActiveChanged;

    public static WalkCity Build(Transform parent)
    {
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(parent, false);
        var city = root.AddComponent<WalkCity>();
        // A run without a window has no shaders: the city is built for walking, but not drawn.
        city._lit = Shader.Find(StandardShaders.LitName);
        city.BuildGround(root);
        city.BuildHouses(root);
        city.BuildRampAndKerb(root);
        city.BuildWall(root);
        city.BuildCarousel(root);
        city.Player = WalkFigure.Build(root.Transform, PlayerStart);
        city.Car = city.BuildCar(root);
        city.Camera = root.AddComponent<FollowCamera>(c => c.target = city.Player.Transform);
        city.Camera.Enabled = false;
        city.Controls = TouchControls.Build(root.Transform);
        city.Controls.SceneObject.SetActive(false);
        city.WireControls();
        city._map = InputActionMap.CreateDefault();
        return city;
    }

    /// <summary>Switches the walk on (the player or the car takes the default map and the stick, the camera follows) or off.</summary>
    public void SetActive(bool on)
    {
        if (Active == on) return;
        Active = on;
        if (on)
        {
            _map!.Enable(Loop.Input);
            BindDriver();
        }
        else
        {
            UnbindDriver();
            _map!.Disable();
        }
        Camera!.Enabled = on;
        Controls!.SceneObject.SetActive(on);
        Log.Info(on ? "Walk: on" : "Walk: off");
        ActiveChanged?.Invoke(on);
    }

    /// <summary>Gets into the car when it is near, or out of it beside the driver's door; false when too far.</summary>
    public bool ToggleCar()
    {
        if (Player == null || Car == null) return false;
        if (!Driving && Vector3.Distance(Player.Transform.Position, Car.Transform.Position) > EnterDistance)
        {
            Log.Info("Walk: the car is too far to get in");
            return false;
        }
        UnbindDriver();
        Driving = !Driving;
        Car.Enabled = Driving;
        if (Driving)
        {
            Player.SceneObject.SetActive(false);
        }
        else
        {
            var door = Car.Transform.Position + Car.Transform.Right * -1.8f;
            Player.Transform.Position = new Vector3(door.X, Car.Transform.Position.Y + 0.1f, door.Z);
            Player.SceneObject.SetActive(true);
        }
        Camera!.target = Driving ? Car.Transform : Player.Transform;
        BindDriver();
        Log.Info(Driving ? "Walk: in the car" : "Walk: on foot");
        return true;
    }

    /// <summary>Cuts the window out of the wall (once).</summary>
    public SceneObject? CutTheWindow()
    {
        if (SceneObject.IsAlive(_cutWall)) return _cutWall;
        _cutWall = CSGManager.BoolSubtraction(_wall, _window);
        if (_cutWall != null) Log.Info("Walk: the window is cut");
        return _cutWall;
    }

    protected override void OnUpdate()
    {
        var input = Loop.Input;
        if (input.GetKeyDown(KeyCode.Tab)) SetActive(!Active);
        if (!Active) return;
        if (input.GetKeyDown(KeyCode.V)) ToggleCar();
        if (input.GetMouseButtonDown(0) && EventSystem.current?.IsPointerOverGameObject() != true) PickCarouselItem(input.MousePosition);
    }

    private void PickCarouselItem(Vector2 pointer)
    {
        var camera = WorldCamera.Current;
        if (camera == null || Carousel == null) return;
        var ray = camera.ScreenPointToRay(camera.PointerToPixel(pointer));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, 200f)) return;
        var index = Carousel.WheelDisc3DItemList.IndexOf(hit.Collider!.Transform);
        if (index < 0) return;
        Log.Info("Walk: carousel item " + index);
        Carousel.SelectItem(index);
    }

    private void BindDriver()
    {
        if (!Active) return;
        if (Driving) Car!.BindInput(_map!);
        else Player!.BindInput(_map!);
    }

    private void UnbindDriver()
    {
        if (_map == null) return;
        Player?.UnbindInput(_map);
        Car?.UnbindInput(_map);
    }

    /// <summary>The stick and the buttons steer whichever drives.</summary>
    private void WireControls()
    {
        var input = Controls!.Input!;
        input.MoveInputCallBack = v => SetMove(v);
        input.OnJoystickStart = v => SetMove(v);
        input.OnJoystickEnd = _ => SetMove(Vector2.Zero);
        input.JumpInputCallBack = on =>
        {
            if (Driving) Car!.isJumping = on;
            else Player!.isJumping = on;
        };
        input.SprintStateCallBack = on =>
        {
            Player!.isRunning = on;
            Car!.isNormalSpeed = on;
        };
        Controls.CutWindow!.onClick.AddListener(() => CutTheWindow());
    }

    private void SetMove(Vector2 v)
    {
        if (Driving) Car!.moveInput = v;
        else Player!.moveInput = v;
    }

    /// <summary>A box of <paramref name="size"/>; it has a mesh always (the window cut needs one) and a material when the lit shader exists.</summary>
    private MeshRenderer Block(SceneObject root, string name, Vector3 center, Vector3 size, Color color, bool collider = true, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.Position = center;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMeshes.Cube();
        if (_lit != null)
        {
            var material = new Material(_lit) { name = name };
            material.SetColor("_BaseColor", color);
            renderer.sharedMaterial = material;
        }
        if (collider) obj.AddComponent<BoxCollider>();
        return renderer;
    }

    private void BuildGround(SceneObject root)
    {
        var ground = Block(root, "CityGround", new Vector3(-18f, -0.52f, -8f), new Vector3(40f, 1f, 40f), new Color(0.5f, 0.52f, 0.5f));
        ground.shadowCastingMode = ShadowCastingMode.Off;
        // The boot world's boxes stand in the way too.
        foreach (var name in new[] { "BoxRed", "BoxBlue", "BoxYellow" })
            if (SceneObject.Find(name) is { } box && box.GetComponent<Collider>() == null) box.AddComponent<BoxCollider>();
    }

    private void BuildHouses(SceneObject root)
    {
        var houses = new (Vector3 At, Vector3 Size, Color Color, Color Sign)[]
        {
            (new Vector3(-32f, 3f, -20f), new Vector3(7f, 6f, 7f), new Color(0.85f, 0.75f, 0.6f), new Color(0.9f, 0.3f, 0.3f)),
            (new Vector3(-32f, 4.5f, -6f), new Vector3(7f, 9f, 8f), new Color(0.7f, 0.72f, 0.8f), new Color(0.3f, 0.6f, 0.95f)),
            (new Vector3(-30f, 2.5f, 8f), new Vector3(6f, 5f, 6f), new Color(0.8f, 0.6f, 0.5f), new Color(0.95f, 0.8f, 0.25f)),
            (new Vector3(-6f, 3.5f, -26f), new Vector3(8f, 7f, 5f), new Color(0.65f, 0.75f, 0.65f), new Color(0.4f, 0.85f, 0.5f)),
        };
        for (var i = 0; i < houses.Length; i++)
        {
            var (at, size, color, signColor) = houses[i];
            Block(root, "House" + i, at, size, color);
            var anchor = new SceneObject("SignAnchor" + i);
            anchor.Transform.SetParent(root.Transform, false);
            anchor.Transform.Position = at + new Vector3(0f, size.Y / 2f + 1.2f, 0f);
            var sign = Block(root, "Sign" + i, anchor.Transform.Position, new Vector3(2.4f, 0.8f, 0.08f), signColor, collider: false);
            sign.SceneObject.AddComponent<LookAtCamera>().SetPoint(anchor.Transform);
        }
    }

    private void BuildRampAndKerb(SceneObject root)
    {
        // A terrace 1.2 high, reached by a ramp of about 17° from the street.
        Block(root, "Terrace", new Vector3(-18f, 0.6f, 10f), new Vector3(8f, 1.2f, 6f), new Color(0.75f, 0.7f, 0.62f));
        var rampLength = 4f;
        var angle = MathF.Atan2(1.2f, rampLength) * Rotations.Rad2Deg;
        Block(root, "Ramp", new Vector3(-18f, 0.6f - 0.15f, 7f - rampLength / 2f + 0.1f), new Vector3(3f, 0.3f, MathF.Sqrt(rampLength * rampLength + 1.44f)),
            new Color(0.7f, 0.55f, 0.45f), rotation: Rotations.Euler(-angle, 0f, 0f));
        // A kerb of 0.2 along the street.
        Block(root, "Kerb", new Vector3(-24f, 0.1f, -8f), new Vector3(2.5f, 0.2f, 30f), new Color(0.62f, 0.62f, 0.62f));
    }

    private void BuildWall(SceneObject root)
    {
        var at = new Vector3(-10f, 1.5f, -18f);
        _wall = Block(root, "Wall", at, new Vector3(6f, 3f, 0.3f), new Color(0.85f, 0.55f, 0.4f), collider: false).SceneObject;
        // The wall blocks by a collider of its own, so it still does once its mesh is replaced by the cut one.
        var blocker = new SceneObject("WallCollider");
        blocker.Transform.SetParent(root.Transform, false);
        blocker.Transform.Position = at;
        blocker.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 3f, 0.3f));
        var window = Block(root, "WindowBrush", at + new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 1.2f, 1f), WindowReveal, collider: false);
        window.enabled = false;
        _window = window.SceneObject;
    }

    private void BuildCarousel(SceneObject root)
    {
        var wheel = new SceneObject("Carousel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.Position = new Vector3(-2f, 1.2f, -18f);
        var colors = new[] { new Color(0.9f, 0.3f, 0.3f), new Color(0.95f, 0.75f, 0.2f), new Color(0.3f, 0.8f, 0.4f), new Color(0.3f, 0.55f, 0.95f), new Color(0.75f, 0.4f, 0.9f) };
        var items = new Transform[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            var item = Block(wheel, "CarouselItem" + i, wheel.Transform.Position, new Vector3(0.8f), colors[i]);
            item.Transform.SetParent(wheel.Transform, true);
            items[i] = item.Transform;
        }
        Carousel = wheel.AddComponent<WheelDisc3D>(w =>
        {
            w.test = items;
            w.radius = 2.2f;
            w.isRotote = true;
            w.startRotationY = 90f;
        });
    }

    private VehicleControl BuildCar(SceneObject root)
    {
        var car = new SceneObject("Car");
        car.Transform.SetParent(root.Transform, false);
        car.Transform.Position = CarStart;
        car.AddComponent<CharacterController>(c =>
        {
            c.radius = 1.1f;
            c.height = 2.2f;
            c.center = new Vector3(0f, 1.1f, 0f);
            c.stepOffset = 0.35f;
        });
        var lit = _lit;
        WalkFigure.Part(car, "CarBody", lit, new Color(0.85f, 0.15f, 0.2f), new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 0.7f, 3.6f));
        WalkFigure.Part(car, "CarCabin", lit, new Color(0.75f, 0.85f, 0.95f), new Vector3(0f, 1.35f, -0.3f), new Vector3(1.5f, 0.6f, 1.8f));
        foreach (var (x, z) in new[] { (-0.9f, 1.2f), (0.9f, 1.2f), (-0.9f, -1.2f), (0.9f, -1.2f) })
            WalkFigure.Part(car, "Wheel", lit, new Color(0.1f, 0.1f, 0.1f), new Vector3(x, 0.35f, z), new Vector3(0.3f, 0.7f, 0.7f));
        // Parked, the car runs no controller (and logs nothing); getting in switches it on.
        var control = car.AddComponent<VehicleControl>();
        control.Enabled = false;
        return control;
    }
}
