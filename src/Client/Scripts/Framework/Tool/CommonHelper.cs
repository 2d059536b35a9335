using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// Static helpers shared by the launcher, the world code and the gameplay code: engine null tests, physics casts,
/// dropdown options, a byte-size text, parabola maths and behaviour-tree variables. Main thread: <see cref="hitCacheList"/> is one
/// shared list.
/// </summary>
public static class CommonHelper
{
    private const float MinDirectionLength = 0.00001f;
    private const float FanRayLength = 2f;

    /// <summary>The shared result list of <see cref="RacastCircle"/>.</summary>
    public static readonly List<SceneObject> hitCacheList = new();

    /// <summary>Null, or a scene object or component that has been destroyed.</summary>
    public static bool IsNull(object? obj) => obj switch
    {
        null => true,
        SceneObject sceneObject => !SceneObject.IsAlive(sceneObject),
        Component component => !Component.IsAlive(component),
        _ => false,
    };

    public static bool IsNotNull(object? obj) => !IsNull(obj);

    /// <summary>Appends an option with the text <paramref name="opName"/>, after clearing the options when <paramref name="isClear"/>.</summary>
    public static void addOption(Dropdown dropdown, string opName, bool isClear)
    {
        if (isClear) dropdown.options.Clear();
        dropdown.options.Add(opName);
    }

    /// <summary>A sphere cast against all layers.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxLength) =>
        Physics.SphereCast(origin, radius, direction, out hit, maxLength, Physics.AllLayers);

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="viewDir"/>, at most <paramref name="distance"/> long, against the mask <paramref name="transparentLayer"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 viewDir, float distance, out RaycastHit raycastHit, int transparentLayer)
    {
        var length = viewDir.Length();
        var dir = length > MinDirectionLength ? viewDir / length : Vector3.Zero;
        return Physics.Raycast(origin, dir, out raycastHit, distance, transparentLayer);
    }

    /// <summary>As <see cref="Raycast"/>, along the direction from <paramref name="origin"/> to <paramref name="target"/>.</summary>
    public static bool Raycast2(Vector3 origin, Vector3 target, float distance, out RaycastHit raycastHit, int transparentLayer) =>
        Raycast(origin, target - origin, distance, out raycastHit, transparentLayer);

    /// <summary>
    /// Casts a horizontal fan of <paramref name="segmentCount"/> + 1 rays, each 2 long, from <paramref name="origin"/>
    /// towards points <paramref name="sectorRadius"/> away spread evenly over <paramref name="sectorAngle"/> degrees
    /// around <paramref name="dir"/>, against the "Default" layer; below one segment the single ray goes along
    /// <paramref name="dir"/>. Returns the objects hit, each once, in the order of first hits.
    /// </summary>
    public static SceneObject[] RacastCircle(Vector3 origin, Vector3 dir, float sectorAngle, float sectorRadius, int segmentCount)
    {
        hitCacheList.Clear();
        var mask = Layers.GetMask("Default");
        if (segmentCount < 1)
        {
            CastFanRay(origin, dir, mask);
            return hitCacheList.ToArray();
        }

        var reach = Vector3.Transform(dir, AboutVertical(-sectorAngle / 2f)) * sectorRadius;
        var step = sectorAngle / segmentCount;
        for (var i = 0; i <= segmentCount; i++)
        {
            var point = origin + Vector3.Transform(reach, AboutVertical(step * i));
            CastFanRay(origin, point - origin, mask);
        }
        return hitCacheList.ToArray();
    }

    private static void CastFanRay(Vector3 origin, Vector3 direction, int mask)
    {
        if (!Physics.Raycast(origin, direction, out var hit, FanRayLength, mask)) return;
        EngineLog.Info("===>> " + hit.Collider!.Name);
        if (!hitCacheList.Contains(hit.Collider.SceneObject)) hitCacheList.Add(hit.Collider.SceneObject);
    }

    private static Quaternion AboutVertical(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    /// <summary>The colliders touching the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 originPos, float range, int layerMask) =>
        Physics.OverlapSphere(originPos, range, layerMask);

    /// <summary>The tree's shared variable named <paramref name="key"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Getval<T>(IBehaviorTree? tree, string key) where T : class => tree?.GetVariable(key) as T;

    /// <summary>A byte count as text: "B" and "KB" with one decimal, "MB" and "GB" with two, in the current culture's shortest form.</summary>
    public static string ByteConversion(double length)
    {
        var (value, decimals, unit) = length switch
        {
            < 1024 => (length, 1, "B"),
            < 1048576 => (length / 1024, 1, "KB"),
            < 1073741824 => (length / 1048576, 2, "MB"),
            _ => (length / 1073741824, 2, "GB"),
        };
        return Math.Round(value, decimals, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.CurrentCulture) + unit;
    }

    /// <summary>The launch velocity of a ballistic arc from <paramref name="from"/> to <paramref name="to"/> whose apex is <paramref name="heightOff"/> above the target (gravity negative).</summary>
    public static Vector3 GetParabolaInitVelocity(Vector3 from, Vector3 to, float gravity, float heightOff, float rangeOff)
    {
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var d = flat.Length();
        var h = d > MinDirectionLength ? flat / d : Vector3.Zero;
        var apex = MathF.Max(to.Y + heightOff, from.Y);
        var up = MathF.Sqrt(MathF.Max(0f, -2f * (apex - from.Y) / gravity));
        var down = MathF.Sqrt(MathF.Max(0f, -2f * (apex - to.Y) / gravity));
        var s = (d + rangeOff) / (up + down);
        return new Vector3(s * h.X, MathF.Sqrt(MathF.Max(0f, -2f * gravity * (apex - from.Y))), s * h.Z);
    }

    /// <summary>One integration step: the vertical speed advances by gravity × time first.</summary>
    public static Vector3 GetParabolaNextPosition(Vector3 position, Vector3 velocity, float gravity, float time) =>
        new(position.X + velocity.X * time, position.Y + (velocity.Y + gravity * time) * time, position.Z + velocity.Z * time);

    /// <summary>The quadratic Bézier point at <paramref name="t"/> whose control point is the midpoint raised by the distance × <paramref name="heigh"/>.</summary>
    public static Vector3 CalculateParabola(Vector3 start, Vector3 end, float t, float heigh)
    {
        var control = (start + end) * 0.5f + Vector3.UnitY * (Vector3.Distance(start, end) * heigh);
        var u = 1f - t;
        return u * u * start + 2f * t * u * control + t * t * end;
    }
}
