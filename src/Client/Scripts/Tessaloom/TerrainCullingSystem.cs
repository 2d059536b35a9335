using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// Stops drawing a terrain while the camera cannot see it: a culling group of a column of spheres over the terrain's
/// centre (radius three quarters of its larger side; two per sphere size of its height, at least one, at most
/// <see cref="MaxSpheres"/>) reports their visibility, and the ground and trees are drawn exactly when at least one
/// sphere is visible. The spheres follow the terrain and the group the current main camera every frame. Without a
/// terrain on its object it logs one error and stays inactive; disabling disposes of the group. Main thread.
/// </summary>
public sealed class TerrainCullingSystem : Component
{
    /// <summary>The spheres prepared per terrain.</summary>
    public const int MaxSpheres = 1000;

    public float renderingDistance = 10000f;

    public float sphereSize = 0.5f;

    public Terrain? terrain;

    public CullingGroup? group;

    public BoundingSphere[] spheres = new BoundingSphere[MaxSpheres];

    public Vector3 offsetVector;

    public Vector3 offsetVectorUp;

    public Camera? mainCamera;

    public int heightSphereNumber;

    private readonly float[] _bands = new float[1];
    private CullingGroup.StateChanged? _handler;

    protected override void OnFirstFrame()
    {
        terrain = GetComponent<Terrain>();
        if (terrain == null)
        {
            EngineLog.Error("TerrainCullingSystem: no terrain on game object " + Name);
            return;
        }
        var size = terrain.terrainData?.size ?? Vector3.Zero;
        sphereSize = MathF.Max(size.X, size.Z) * 0.75f;
        offsetVector = new Vector3(size.X / 2f, 0f, size.Z / 2f);
        offsetVectorUp = new Vector3(0f, sphereSize / 2f, 0f);
        var count = sphereSize > 0f ? 2.0 * Math.Floor(size.Y / sphereSize) : 1.0;
        if (count > MaxSpheres)
        {
            EngineLog.Warning($"TerrainCullingSystem: terrain {Name} would need {count} culling spheres; {MaxSpheres} are used");
            count = MaxSpheres;
        }
        heightSphereNumber = Math.Max(1, (int)count);
        PlaceSpheres();
        mainCamera = StreamingCamera.Main;
        _bands[0] = renderingDistance;
        _handler ??= StateChangedMethod;
        group = StreamingCamera.Group(mainCamera, spheres, heightSphereNumber, _bands, _handler);
        Invoke(nameof(CheckVisibility), 0.1f);
    }

    protected override void OnUpdate()
    {
        if (group == null || terrain == null) return;
        PlaceSpheres();
        var camera = StreamingCamera.Main;
        if (ReferenceEquals(camera, mainCamera)) return;
        mainCamera = camera;
        group.targetCamera = camera;
        if (camera != null) group.SetDistanceReferencePoint(camera.Transform);
    }

    protected override void OnDisable()
    {
        group?.Dispose();
        group = null;
    }

    protected override void OnEnable()
    {
        if (_handler != null && group == null) OnFirstFrame();
    }

    public void CheckVisibility()
    {
        if (group == null || terrain == null || AnyVisible()) return;
        terrain.drawHeightmap = false;
        terrain.drawTreesAndFoliage = false;
    }

    public void StateChangedMethod(CullingGroupEvent sphere)
    {
        if (terrain == null || group == null) return;
        var drawn = AnyVisible();
        terrain.drawHeightmap = drawn;
        terrain.drawTreesAndFoliage = drawn;
    }

    private bool AnyVisible()
    {
        for (var i = 0; i < heightSphereNumber; i++)
            if (group!.IsVisible(i)) return true;
        return false;
    }

    private void PlaceSpheres()
    {
        var origin = Transform.Position + offsetVector;
        for (var i = 0; i < heightSphereNumber; i++) spheres[i] = new BoundingSphere(origin + offsetVectorUp * i, sphereSize);
    }
}
