using System.Numerics;
using Client.Framework;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>
/// A small yard built in code at hand-over: a floor, a kerb and a trigger gate, with a walker that patrols a
/// square through the gate by <see cref="CharacterController.Move"/> (falling under gravity, stepping up the kerb).
/// The gate logs "Patrol: entered the gate" and "Patrol: left the gate". Nothing is drawn; the walker's frame
/// hook runs on the main thread like any component.
/// </summary>
public sealed class PatrolYard : Component
{
    public const string ObjectName = "PatrolYard";

    private const float Speed = 2f;
    private const float Gravity = -15f;

    private static readonly Vector3[] Corners = { new(0, 0, 0), new(6, 0, 0), new(6, 0, 6), new(0, 0, 6) };

    private CharacterController? _walker;
    private int _corner;
    private float _verticalSpeed;

    /// <summary>Builds the yard under <paramref name="parent"/>, away from the origin.</summary>
    public static PatrolYard Build(Transform parent)
    {
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(parent, false);
        root.Transform.Position = new Vector3(100, 0, 100);
        var yard = root.AddComponent<PatrolYard>();

        Piece(root, "Floor", new Vector3(3, -0.5f, 3), new Vector3(20, 1, 20));
        Piece(root, "Kerb", new Vector3(6, 0.1f, 3), new Vector3(3, 0.2f, 20));
        var gate = Piece(root, "Gate", new Vector3(3, 1, 0), new Vector3(1, 2, 2));
        gate.isTrigger = true;
        gate.SceneObject.AddComponent<Gate>();

        var walker = new SceneObject("Walker");
        walker.Transform.SetParent(root.Transform, false);
        walker.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        yard._walker = walker.AddComponent<CharacterController>();
        return yard;
    }

    protected override void OnUpdate()
    {
        if (!IsAlive(_walker)) return;
        var walker = _walker!;
        var dt = Time.DeltaTime;
        var target = Transform.Position + Corners[_corner];
        var toTarget = target - walker.Transform.Position;
        toTarget.Y = 0;
        if (toTarget.Length() < 0.2f)
        {
            _corner = (_corner + 1) % Corners.Length;
            return;
        }
        _verticalSpeed = walker.isGrounded ? Gravity * dt : _verticalSpeed + Gravity * dt;
        var step = Vector3.Normalize(toTarget) * Speed * dt;
        walker.Move(new Vector3(step.X, _verticalSpeed * dt, step.Z));
    }

    private static BoxCollider Piece(SceneObject root, string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>The gate's listener.</summary>
    private sealed class Gate : Component, ITriggerListener
    {
        public void OnTriggerEntered(Collider other) => Log.Info("Patrol: entered the gate");

        public void OnTriggerExited(Collider other) => Log.Info("Patrol: left the gate");
    }
}
