using System.Numerics;
using Engine.Geometry;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Visibility and distance bands of a set of bounding spheres, worked out by the engine so that components learn of
/// changes instead of testing every frame. Once a frame, before the cameras render, every live group of the loop
/// tests its first <see cref="SetBoundingSphereCount"/> spheres against its <see cref="targetCamera"/>'s frustum
/// (none visible without a camera) and puts each into a distance band: band i is the first of the ascending
/// <see cref="SetBoundingDistances"/> that the distance from the reference point to the sphere's surface is below,
/// band n (the count of distances) beyond them all. A sphere starts invisible in band 0; <see cref="onStateChanged"/>
/// is called, in sphere order, only for spheres whose visibility or band changed. Evaluation allocates nothing.
/// A group lives in the loop it was made in until <see cref="Dispose"/>. Main thread.
/// </summary>
public sealed class CullingGroup : IDisposable
{
    private static readonly LoopLocal<Registry> Groups = new(static loop => new Registry(loop));

    private readonly Registry _registry;
    private BoundingSphere[] _spheres = [];
    private int _count;
    private float[] _distances = [];
    private bool[] _visible = [];
    private int[] _bands = [];
    private Vector3 _referencePoint;
    private Transform? _referenceTransform;
    private bool _disposed;

    /// <summary>Called for every sphere whose state changed in an evaluation.</summary>
    public delegate void StateChanged(CullingGroupEvent sphere);

    public CullingGroup()
    {
        _registry = Groups.ForCurrent();
        _registry.Add(this);
    }

    /// <summary>The camera whose frustum decides visibility.</summary>
    public Camera? targetCamera { get; set; }

    public StateChanged? onStateChanged { get; set; }

    /// <summary>Groups live in a loop (diagnostics and tests).</summary>
    public static int CountIn(EngineLoop loop) => Groups.Find(loop)?.Count ?? 0;

    /// <summary>Uses <paramref name="array"/> (kept, not copied: later edits of it are seen) with all its spheres.</summary>
    public void SetBoundingSpheres(BoundingSphere[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        _spheres = array;
        if (_visible.Length < array.Length)
        {
            Array.Resize(ref _visible, array.Length);
            Array.Resize(ref _bands, array.Length);
        }
        _count = array.Length;
    }

    /// <summary>Tests only the first <paramref name="count"/> spheres (0 to the array's length).</summary>
    public void SetBoundingSphereCount(int count)
    {
        if (count < 0 || count > _spheres.Length) throw new ArgumentOutOfRangeException(nameof(count));
        for (var i = count; i < _count; i++)
        {
            _visible[i] = false;
            _bands[i] = 0;
        }
        _count = count;
    }

    /// <summary>The band limits, ascending; copied.</summary>
    public void SetBoundingDistances(float[] distances)
    {
        ArgumentNullException.ThrowIfNull(distances);
        _distances = (float[])distances.Clone();
    }

    public void SetDistanceReferencePoint(Vector3 point)
    {
        _referenceTransform = null;
        _referencePoint = point;
    }

    /// <summary>Measures from the transform's position at each evaluation.</summary>
    public void SetDistanceReferencePoint(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _referenceTransform = transform;
    }

    public bool IsVisible(int index)
    {
        CheckIndex(index);
        return _visible[index];
    }

    public int GetDistance(int index)
    {
        CheckIndex(index);
        return _bands[index];
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _registry.Remove(this);
        onStateChanged = null;
    }

    /// <summary>Evaluates every sphere now; the loop calls this once a frame.</summary>
    public void Evaluate()
    {
        if (_disposed) return;
        var camera = targetCamera;
        var planes = _registry.Planes;
        var seeing = camera != null && Component.IsAlive(camera) && camera.IsActiveAndEnabled;
        if (seeing) FrustumPlanes.Fill(camera!.worldToCameraMatrix * camera.projectionMatrix, planes);
        var reference = _referenceTransform != null && SceneObject.IsAlive(_referenceTransform.SceneObject)
            ? _referenceTransform.Position
            : _referencePoint;
        for (var i = 0; i < _count; i++)
        {
            var s = _spheres[i];
            var visible = seeing && InFrustum(planes, s);
            var distance = MathF.Max(0f, Vector3.Distance(reference, s.position) - s.radius);
            var band = 0;
            while (band < _distances.Length && distance >= _distances[band]) band++;
            if (visible == _visible[i] && band == _bands[i]) continue;
            var change = new CullingGroupEvent(i, _visible[i], visible, _bands[i], band);
            _visible[i] = visible;
            _bands[i] = band;
            onStateChanged?.Invoke(change);
            if (_disposed) return;
        }
    }

    private static bool InFrustum(Plane[] planes, in BoundingSphere s)
    {
        for (var p = 0; p < planes.Length; p++)
            if (Vector3.Dot(planes[p].Normal, s.position) + planes[p].D < -s.radius) return false;
        return true;
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _count) throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <summary>The groups of one loop, evaluated just before its cameras render.</summary>
    private sealed class Registry
    {
        private readonly List<CullingGroup> _groups = new();
        private readonly EngineLoop _loop;
        private readonly Action _evaluate;
        private bool _attached;

        public Registry(EngineLoop loop)
        {
            _loop = loop;
            _evaluate = EvaluateAll;
        }

        public readonly Plane[] Planes = new Plane[6];

        public int Count => _groups.Count;

        public void Add(CullingGroup group)
        {
            _groups.Add(group);
            if (_attached) return;
            _loop.Attach(FrameStage.Render, _evaluate, -100);
            _attached = true;
        }

        public void Remove(CullingGroup group) => _groups.Remove(group);

        private void EvaluateAll()
        {
            for (var i = 0; i < _groups.Count; i++) _groups[i].Evaluate();
        }
    }
}
