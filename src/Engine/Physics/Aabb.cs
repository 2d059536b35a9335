using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned world box as its two corners: the broad phase's unit.</summary>
internal readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>Half the surface area: the insertion cost of the tree.</summary>
    public float Perimeter
    {
        get
        {
            var d = Max - Min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }

    public Aabb Grown(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public Aabb Grown(Vector3 margin) => new(Min - margin, Max + margin);

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public bool Contains(in Aabb other) =>
        Min.X <= other.Min.X && Min.Y <= other.Min.Y && Min.Z <= other.Min.Z
        && Max.X >= other.Max.X && Max.Y >= other.Max.Y && Max.Z >= other.Max.Z;

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>
    /// Whether the ray (inverse direction given, NaN-free) meets this box within [0, maxT]; the entry is clamped at 0.
    /// </summary>
    public bool RayHits(Vector3 origin, Vector3 inverseDirection, float maxT, out float entry)
    {
        var t1 = (Min - origin) * inverseDirection;
        var t2 = (Max - origin) * inverseDirection;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // A zero direction component gives 0 * inf = NaN when the origin lies on a face; treat that axis as open.
        var tNear = MathF.Max(0f, MathF.Max(Fix(near.X, float.NegativeInfinity), MathF.Max(Fix(near.Y, float.NegativeInfinity), Fix(near.Z, float.NegativeInfinity))));
        var tFar = MathF.Min(maxT, MathF.Min(Fix(far.X, float.PositiveInfinity), MathF.Min(Fix(far.Y, float.PositiveInfinity), Fix(far.Z, float.PositiveInfinity))));
        entry = tNear;
        return tNear <= tFar;
    }

    private static float Fix(float v, float fallback) => float.IsNaN(v) ? fallback : v;
}
