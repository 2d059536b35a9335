using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Turns the mouse into a world position: a ray of <see cref="RayLength"/> units from the world camera through the
/// pointer (mapped to the camera's pixels first) against <see cref="mouseColliderLayerMask"/>. Each frame it moves
/// its own object to the point under the mouse. Without a live instance, or without a world camera, the position
/// is the zero vector (with one warning). Main thread.
/// </summary>
public sealed class Mouse3D : Component
{
    public const float RayLength = 999f;

    private static bool _warnedMissing;

    public static Mouse3D? Instance { get; private set; }

    public int mouseColliderLayerMask = Physics.DefaultRaycastLayers;

    public Transform? debugVisual;

    /// <summary>The world point under the mouse, or the zero vector when nothing is hit.</summary>
    public static Vector3 GetMouseWorldPosition()
    {
        if (!IsAlive(Instance))
        {
            if (!_warnedMissing) EngineLog.Warning("Mouse3D: there is no live Mouse3D; the mouse world position is the zero vector");
            _warnedMissing = true;
            return Vector3.Zero;
        }
        return Instance!.Cast(out var hit) ? hit.Point : Vector3.Zero;
    }

    /// <summary>The ray from the world camera through the pointer; false without a world camera.</summary>
    internal static bool PointerRay(Engine.Loop.EngineLoop loop, out Engine.Geometry.Ray ray)
    {
        var cam = WorldCamera.Current;
        if (cam == null)
        {
            ray = default;
            return false;
        }
        ray = cam.ScreenPointToRay(cam.PointerToPixel(loop.Input.MousePosition));
        return true;
    }

    protected override void OnCreate()
    {
        Instance = this;
        _warnedMissing = false;
    }

    protected override void OnUpdate()
    {
        if (Cast(out var hit)) Transform.Position = hit.Point;
        if (debugVisual != null) debugVisual.Position = GetMouseWorldPosition();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private bool Cast(out RaycastHit hit)
    {
        hit = default;
        return PointerRay(Loop, out var ray) && Physics.Raycast(ray.Origin, ray.Direction, out hit, RayLength, mouseColliderLayerMask);
    }
}
