using System.Numerics;
using Engine.Geometry;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The third-person camera of the walk: after all per-frame work it puts the world camera behind and above
/// <see cref="target"/>, turned by its own yaw and pitch. The right mouse button held orbits it ("Mouse X",
/// "Mouse Y"), the wheel zooms between <see cref="MinDistance"/> and <see cref="MaxDistance"/>, and a sphere cast
/// from the target's head back toward the camera pulls it in front of any wall in between. Main thread.
/// </summary>
public sealed class FollowCamera : Component
{
    public const float MinDistance = 2.5f;
    public const float MaxDistance = 16f;
    private const float OrbitSpeed = 3f;
    private const float ZoomSpeed = 12f;
    private const float Clearance = 0.3f;

    public Transform? target;
    public float distance = 7f;
    public float yaw;
    public float pitch = 22f;
    public float height = 1.5f;

    protected override void OnLateUpdate()
    {
        var camera = WorldCamera.Current;
        if (camera == null || target == null || !SceneObject.IsAlive(target.SceneObject)) return;
        var input = Loop.Input;
        if (input.GetMouseButton(1))
        {
            yaw += input.GetAxis("Mouse X") * OrbitSpeed;
            pitch = Math.Clamp(pitch - input.GetAxis("Mouse Y") * OrbitSpeed, -5f, 75f);
        }
        distance = Math.Clamp(distance - input.GetAxis("Mouse ScrollWheel") * ZoomSpeed, MinDistance, MaxDistance);

        var pivot = target.Position + Vector3.UnitY * height;
        var rotation = Rotations.Euler(pitch, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var reach = distance;
        if (Physics.SphereCast(pivot, Clearance, back, out var hit, distance)) reach = MathF.Max(0.5f, hit.Distance - 0.05f);
        camera.Transform.Position = pivot + back * reach;
        camera.Transform.Rotation = rotation;
    }
}
