using System.Numerics;

namespace Engine.Geometry;

/// <summary>
/// Scalar and angle helpers for frame-by-frame motion: critically damped smoothing, bounded steps and angle
/// wrapping. Angles are in degrees. Pure functions: any thread, no allocation.
/// </summary>
public static class MathEx
{
    /// <summary>Smooth times below this count as this.</summary>
    public const float MinSmoothTime = 1e-4f;

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> as a critically damped spring whose
    /// natural frequency is 2 / <paramref name="smoothTime"/>: about <paramref name="smoothTime"/> seconds to cover
    /// most of the way, with no speed limit. <paramref name="velocity"/> carries the spring's speed from call to
    /// call (start it at 0). Each call advances the exact solution of the spring by <paramref name="deltaTime"/>,
    /// so the result does not depend on how time is split into frames. Should the result pass the target (only
    /// possible with a speed toward it), it stops at the target with zero speed. A delta time of 0 or less
    /// changes nothing.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0)) return current;
        var omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        var change = current - target;
        var decay = MathF.Exp(-omega * deltaTime);
        var temp = (velocity + omega * change) * deltaTime;
        var output = target + (change + temp) * decay;
        velocity = (velocity - omega * temp) * decay;
        if (change != 0 && (change > 0) != (output - target > 0) && output != target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    /// <summary><see cref="SmoothDamp(float, float, ref float, float, float)"/> for a point: one spring per component, stopping at the target should it pass it.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0)) return current;
        var omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        var change = current - target;
        var decay = MathF.Exp(-omega * deltaTime);
        var temp = (velocity + omega * change) * deltaTime;
        var output = target + (change + temp) * decay;
        velocity = (velocity - omega * temp) * decay;
        if (Vector3.Dot(change, output - target) < 0)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>
    /// <see cref="SmoothDamp(float, float, ref float, float, float)"/> for an angle, the shortest way round: from
    /// 350 toward 10 it rises through 360 to 370. The result is not wrapped, so it moves continuously.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, deltaTime);

    /// <summary><paramref name="current"/> moved toward <paramref name="target"/> by at most <paramref name="maxDelta"/> (a negative step moves away).</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (target > current ? maxDelta : -maxDelta);

    /// <summary><paramref name="current"/> moved toward <paramref name="target"/> along the straight line by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= maxDistance || len == 0) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>
    /// <see cref="MoveTowards(float, float, float)"/> for an angle, the shortest way round; the result lands on
    /// <paramref name="target"/> exactly when within reach, and is not wrapped otherwise.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>The shortest turn from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary><paramref name="t"/> wrapped into [0, <paramref name="length"/>) for a positive length.</summary>
    public static float Repeat(float t, float length)
    {
        var r = t - MathF.Floor(t / length) * length;
        // Rounding can land on the length itself (a tiny negative t) or just below zero.
        if (r >= length) return 0f;
        return r < 0 ? 0f : r;
    }

    /// <summary>A linear blend of two angles, the shortest way round; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    /// <summary>Where <paramref name="value"/> lies between <paramref name="a"/> and <paramref name="b"/>, clamped to [0, 1]; 0 when they are equal.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);
}
