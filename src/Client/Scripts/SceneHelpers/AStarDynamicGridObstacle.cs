using Engine.Geometry;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Platform.PathFinding;

namespace Client.Framework;

/// <summary>
/// A moving obstacle for the path-finding graphs: every <see cref="checkTime"/> seconds of game time it compares
/// its collider's bounds with those it last reported, and when a corner has moved by more than
/// <see cref="updateError"/> the graphs are tested again over the old and the new bounds together (so the nodes it
/// left open up and those it reached close). Enabling it reports its bounds at once; disabling it reports them
/// once more (a deactivated object's collider no longer blocks). Without a collider it warns once and does
/// nothing. Main thread.
/// </summary>
public class AStarDynamicGridObstacle : GraphModifier
{
    public Collider? coll;
    public Transform? tr;
    public float updateError = 1f;
    public float checkTime = 0.2f;

    private Bounds _reported;
    private bool _hasReported;
    private double _lastCheck;
    private bool _warned;

    protected override void OnModifierEnable()
    {
        coll ??= GetComponent<Collider>();
        tr = Transform;
        if (coll == null)
        {
            if (!_warned) EngineLog.Warning($"AStarDynamicGridObstacle on {Name} has no collider");
            _warned = true;
            return;
        }
        _lastCheck = Time.GameTime;
        Report(coll.bounds);
    }

    protected override void OnModifierDisable()
    {
        if (_hasReported) Graphs.UpdateGraphs(_reported);
        _hasReported = false;
    }

    protected override void OnPostScan()
    {
        if (coll == null) return;
        _reported = coll.bounds;
        _hasReported = true;
    }

    protected override void OnUpdate()
    {
        if (coll == null || Time.GameTime - _lastCheck < checkTime) return;
        _lastCheck = Time.GameTime;
        var now = coll.bounds;
        var limit = updateError * updateError;
        if (!_hasReported || (now.Min - _reported.Min).LengthSquared() > limit || (now.Max - _reported.Max).LengthSquared() > limit)
            Report(now);
    }

    private void Report(Bounds now)
    {
        var area = now;
        if (_hasReported) area.Encapsulate(_reported);
        Graphs.UpdateGraphs(area);
        _reported = now;
        _hasReported = true;
    }
}
