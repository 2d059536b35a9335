using Engine.Geometry;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>A shape that rays hit. Enabled colliders on active objects are listed for the queries of <see cref="Physics"/>.</summary>
public abstract class Collider : Component
{
    private static readonly List<Collider> Active = new();

    internal static IReadOnlyList<Collider> ActiveColliders => Active;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The world-space box of the shape, as of now.</summary>
    public abstract Bounds bounds { get; }

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnDestroyed() => Active.Remove(this);
}
