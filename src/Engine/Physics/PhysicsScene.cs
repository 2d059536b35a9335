using System.Runtime.CompilerServices;
using Engine.Loop;

namespace Engine.Physics;

/// <summary>
/// The colliders of one frame loop and their broad phase: a dynamic bounding-volume tree (<see cref="AabbTree"/>)
/// over fattened world boxes. A collider enters on enable and leaves on disable or destroy (deactivation and
/// unloading disable it). Moves reach it through the transform's change notice, which queues just that collider;
/// every query and step first refits the queued ones, so only moved colliders are touched. Main thread.
/// </summary>
internal sealed class PhysicsScene
{
    private static readonly ConditionalWeakTable<EngineLoop, PhysicsScene> Scenes = new();

    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _refit = new();
    private readonly AabbTree _tree = new();
    private long _activations;

    /// <summary>The registered colliders, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Refits done since the scene was made (a moved collider whose box left its fat box counts once per move).</summary>
    public int Reinsertions { get; private set; }

    public static PhysicsScene For(EngineLoop loop) => Scenes.GetValue(loop, _ => new PhysicsScene());

    /// <summary>The scene of the current loop; null when no loop runs.</summary>
    public static PhysicsScene? Current => EngineLoop.Current is { } loop ? For(loop) : null;

    /// <summary>The broad phase, refit to the current poses.</summary>
    public AabbTree Tree
    {
        get
        {
            Sync();
            return _tree;
        }
    }

    public void Add(Collider collider)
    {
        if (collider.PhysicsScene != null) return;
        collider.PhysicsScene = this;
        collider.ActivationOrder = _activations++;
        collider.SceneIndex = _colliders.Count;
        _colliders.Add(collider);
        collider.Proxy = _tree.Insert(collider.WorldBounds, collider);
    }

    public void Remove(Collider collider)
    {
        if (collider.PhysicsScene != this) return;
        _tree.Remove(collider.Proxy);
        collider.Proxy = -1;
        var last = _colliders[^1];
        _colliders[collider.SceneIndex] = last;
        last.SceneIndex = collider.SceneIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.SceneIndex = -1;
        collider.PhysicsScene = null;
        // A queued entry stays in the list and is skipped at the next sync.
    }

    public void QueueRefit(Collider collider)
    {
        if (collider.RefitQueued) return;
        collider.RefitQueued = true;
        _refit.Add(collider);
    }

    /// <summary>Refits every queued collider.</summary>
    public void Sync()
    {
        if (_refit.Count == 0) return;
        for (var i = 0; i < _refit.Count; i++)
        {
            var collider = _refit[i];
            collider.RefitQueued = false;
            if (collider.PhysicsScene != this) continue;
            if (_tree.Move(collider.Proxy, collider.WorldBounds)) Reinsertions++;
        }
        _refit.Clear();
    }
}
