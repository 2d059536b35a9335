using System.Numerics;
using Engine.Geometry;

namespace Client.Framework;

/// <summary>
/// The fixed-point conversions of the grid's map records. A world value becomes trunc(value x 10000) and comes
/// back as value / 10000 in float; rotations travel as Euler angles in degrees. Conversions to int saturate at the
/// int range, and NaN becomes 0 with a warning. Pure; any thread.
/// </summary>
internal static class GridMapCodec
{
    public const float Scale = 10000f;

    public static VECTOR GetVECTORByVector3(Vector3 v) => new(ToFixed(v.X, Scale), ToFixed(v.Y, Scale), ToFixed(v.Z, Scale));

    public static Vector3 GetVector3ByVECTOR(VECTOR v) => new(v.x / Scale, v.y / Scale, v.z / Scale);

    public static Quaternion GetQuaternionByVECTOR(VECTOR v) => Rotations.Euler(v.x / Scale, v.y / Scale, v.z / Scale);

    /// <summary>The Euler angles of <paramref name="q"/> (each in [0, 360)) in fixed point.</summary>
    public static VECTOR GetVECTORByQuaternion(Quaternion q) => GetVECTORByVector3(Rotations.ToEuler(q));

    public static VECTOR GetNewVECTOR(VECTOR v) => new(v.x, v.y, v.z);

    /// <summary>trunc(value x scale), computed in float, saturating; NaN gives 0 and a warning.</summary>
    public static int ToFixed(float value, float scale)
    {
        if (float.IsNaN(value))
        {
            Log.Warning("map record value is NaN; stored as 0");
            return 0;
        }
        var scaled = value * scale;
        if (scaled >= int.MaxValue) return int.MaxValue;
        if (scaled <= int.MinValue) return int.MinValue;
        return (int)scaled;
    }
}
