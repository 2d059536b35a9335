using System.Globalization;
using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Platform.Gestures;

namespace Client.Framework;

/// <summary>
/// A placement preview the game code drives: it eases toward <see cref="targetPosition"/> (15 per second) and turns
/// its first child toward the Euler angles <see cref="targetRotation"/> (25 per second, fractions capped at 1) after
/// the per-frame hooks, and calls the game's callbacks each frame. One per process (<see cref="GetInstance"/>). Its
/// tap recogniser ignores presses on objects of the "UI" layer. Screen points here are window pixels with the
/// origin at the top left, like the pointer; they go through the world camera's pointer mapping before a ray is
/// cast. Main thread.
/// </summary>
public sealed class BuildingByGridGhost : Component
{
    public const float RayLength = 200f;

    public static BuildingByGridGhost? instance { get; private set; }

    public Action? UpdateCallBack;
    public Action? LateUpdateCallBack;
    public Action? verifyCallBack;
    public Vector3 targetPosition;
    public Vector3 targetRotation;
    public float cellSize;
    public GridXZ? selectedGrid;
    public SceneObject? testObj;
    public TapGesture? tapGesture;

    /// <summary>The live instance, or a new scene object "BuildingByGridGhost" carrying one.</summary>
    public static BuildingByGridGhost GetInstance()
    {
        if (IsAlive(instance)) return instance!;
        return new SceneObject("BuildingByGridGhost").AddComponent<BuildingByGridGhost>();
    }

    public static VECTOR GetVECTORByVector3(Vector3 v) => GridMapCodec.GetVECTORByVector3(v);

    public void SetTargetPosition(Vector3 position) => targetPosition = position;

    public void SetTargetRotation(Vector3 eulerDegrees) => targetRotation = eulerDegrees;

    public void SetGridData(GridXZ g, float size)
    {
        selectedGrid = g;
        cellSize = size;
    }

    /// <summary>The world point under the mouse (a ray of 999 units against every layer but 13), or the zero vector.</summary>
    public Vector3 GetMousePosition()
    {
        if (!Mouse3D.PointerRay(Loop, out var ray)) return Vector3.Zero;
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit, Mouse3D.RayLength, ~(1 << WorldLayers.GhostRayIgnored))
            ? hit.Point
            : Vector3.Zero;
    }

    /// <summary>The full hit of a ray of 200 units from the world camera through a window point; layer -1 casts
    /// against the default ray-cast layers, any other value is the mask. A miss is the empty hit.</summary>
    public RaycastHit GetMouseWorldPosition_Instance(Vector3 screenPoint, int layer)
    {
        var cam = WorldCamera.Current;
        if (cam == null) return default;
        var ray = cam.ScreenPointToRay(cam.PointerToPixel(new Vector2(screenPoint.X, screenPoint.Y)));
        var mask = layer == -1 ? Physics.DefaultRaycastLayers : layer;
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit, RayLength, mask) ? hit : default;
    }

    public RaycastHit GetMouseWorldPosition_InstanceByWorldPointion(Vector3 worldPoint, int layer) =>
        GetMouseWorldPosition_Instance(WorldToScreenPoint(worldPoint), layer);

    /// <summary>The window point of a world point with its depth replaced by 0; logs the x, the y and the 0.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = WorldCamera.Current;
        var point = Vector2.Zero;
        if (cam != null) point = cam.PixelToPointer(cam.WorldToScreenPoint(world));
        EngineLog.Info(point.X.ToString(CultureInfo.InvariantCulture));
        EngineLog.Info(point.Y.ToString(CultureInfo.InvariantCulture));
        EngineLog.Info("0");
        return new Vector3(point.X, point.Y, 0f);
    }

    /// <summary>Without a canvas, the camera's world point of camera pixel (x, y) at distance z; with one, the canvas
    /// point of window point (x, y) with z 0.</summary>
    public Vector3 ScreenToWorldPoint(Canvas? canvas, Camera camera, float x, float y, float z)
    {
        if (canvas == null) return camera.ScreenToWorldPoint(new Vector3(x, y, z));
        var p = GestureManager.ScreenToCanvasPoint(canvas, new Vector2(x, y));
        return new Vector3(p.X, p.Y, 0f);
    }

    protected override void OnCreate()
    {
        if (!IsAlive(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        tapGesture = new TapGesture(_ => { });
        var gestures = GestureManager.For(Loop);
        gestures.Add(tapGesture);
        var uiLayer = Layers.NameToLayer("UI");
        gestures.CaptureTest = touched => touched.Layer == uiLayer;
    }

    protected override void OnUpdate()
    {
        UpdateCallBack?.Invoke();
        if (Loop.Input.GetMouseButton(0)) verifyCallBack?.Invoke();
    }

    protected override void OnLateUpdate()
    {
        var dt = Loop.Time.DeltaTime;
        Transform.Position = Vector3.Lerp(Transform.Position, targetPosition, Math.Clamp(dt * 15f, 0f, 1f));
        if (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(0);
            child.Rotation = Quaternion.Slerp(child.Rotation, Rotations.Euler(targetRotation), Math.Clamp(dt * 25f, 0f, 1f));
        }
        LateUpdateCallBack?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (tapGesture != null) GestureManager.For(Loop).Remove(tapGesture);
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
