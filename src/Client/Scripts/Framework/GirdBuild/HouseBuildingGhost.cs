using Engine.Geometry;
using Engine.Logging;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The placement preview of <see cref="GridBuildingSystem"/>'s selected type: its visual template as a child on the
/// ghost layer, rebuilt whenever the selection changes, eased toward the snapped position (15 per second) and
/// rotation (25 per second, each frame's fraction capped at 1) after the per-frame hooks. Without a live
/// <see cref="GridBuildingSystem"/> on its first frame it logs once and stays idle. Main thread.
/// </summary>
public sealed class HouseBuildingGhost : Component
{
    public SceneObject? visual;

    private GridBuildingSystem? _system;
    private EventHandler? _onSelected;

    protected override void OnFirstFrame()
    {
        _system = GridBuildingSystem.Instance;
        if (!IsAlive(_system))
        {
            EngineLog.Warning("HouseBuildingGhost: there is no GridBuildingSystem; the ghost stays idle");
            _system = null;
            return;
        }
        RefreshVisual();
        _onSelected = (_, _) => RefreshVisual();
        _system!.OnSelectedChanged += _onSelected;
    }

    protected override void OnLateUpdate()
    {
        if (_system == null || !IsAlive(_system)) return;
        var dt = Loop.Time.DeltaTime;
        var target = _system.GetMouseWorldSnappedPosition();
        Transform.Position = System.Numerics.Vector3.Lerp(Transform.Position, target, Math.Clamp(dt * 15f, 0f, 1f));
        Transform.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, _system.GetPlacedObjectRotation(), Math.Clamp(dt * 25f, 0f, 1f));
    }

    protected override void OnDestroyed()
    {
        if (_system != null && _onSelected != null) _system.OnSelectedChanged -= _onSelected;
    }

    private void RefreshVisual()
    {
        if (visual != null)
        {
            SceneObject.Destroy(visual);
            visual = null;
        }
        var type = _system?.GetPlacedObjectTypeSO();
        if (_system?.GetPlaceObjectType() != PlaceObjectType.GridObject || type?.visual == null) return;
        visual = type.visual.Instantiate(Transform);
        visual.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        visual.Transform.LocalRotation = Rotations.Euler(0f, 0f, 0f);
        SetLayer(visual.Transform, WorldLayers.GhostVisual);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
