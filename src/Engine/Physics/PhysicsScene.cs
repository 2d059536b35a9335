using System.Runtime.CompilerServices;
using Engine.Loop;

namespace Engine.Physics;

/// <summary>The colliders taking part in queries, one set per frame loop, in the order they became active. Main thread.</summary>
internal sealed class PhysicsScene
{
    private static readonly ConditionalWeakTable<EngineLoop, PhysicsScene> Scenes = new();

    private readonly List<Collider> _colliders = new();

    public IReadOnlyList<Collider> Colliders => _colliders;

    public static PhysicsScene For(EngineLoop loop) => Scenes.GetValue(loop, _ => new PhysicsScene());

    /// <summary>The set of the current loop; null when no loop runs.</summary>
    public static PhysicsScene? Current => EngineLoop.Current is { } loop ? For(loop) : null;

    public void Add(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    public void Remove(Collider collider) => _colliders.Remove(collider);
}
