using System.Numerics;

namespace Engine.Geometry;

/// <summary>
/// The engine's one rotation convention, and the operations built on it.
/// <para>
/// The world is right-handed with y up and +Z forward (+X is right). Euler angles are in degrees: x is pitch (about
/// the x axis), y is yaw (about the y axis), z is roll (about the z axis). They apply roll first, then pitch, then
/// yaw, each about the world axes, so the rotation is <c>q = yaw · pitch · roll</c>. A positive yaw turns +Z toward
/// +X, a positive pitch turns +Z toward −Y (the nose goes down), a positive roll turns +X toward +Y.
/// </para>
/// <para>
/// <see cref="ToEuler"/> gives every angle in [0, 360). Pitch comes out in [0, 90] or [270, 360), so a rotation has
/// one Euler form; at a pitch of ±90 degrees (where yaw and roll turn about the same axis) the roll is 0 and the
/// yaw carries the whole turn. Pure functions: any thread.
/// </para>
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;

    public const float Rad2Deg = 180f / MathF.PI;

    // Below this cosine of the pitch, yaw and roll are no longer told apart (the rotation is held to ~1e-7 rad).
    private const float GimbalCosine = 1e-7f;

    /// <summary>The rotation of Euler angles (pitch <paramref name="x"/>, yaw <paramref name="y"/>, roll <paramref name="z"/>) in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The Euler angles of <paramref name="q"/> in degrees, each in [0, 360); <c>Euler(ToEuler(q))</c> is q as a
    /// rotation. A non-unit quaternion is read as its normalised rotation; a zero one gives zeros.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The matrix entries are formed in double: near a pitch of ±90 the yaw and roll come from entries of the
        // size of cos(pitch), which float products would bury in rounding. Each entry then keeps its relative
        // precision as a float, which is all the angles need.
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var n = x * x + y * y + z * z + w * w;
        if (!(n > 0) || double.IsInfinity(n)) return Vector3.Zero;
        var s = 2.0 / n;
        // Entries of the rotation matrix M (column vectors): M = Ry(yaw) · Rx(pitch) · Rz(roll).
        var m12 = (float)(s * (y * z - w * x));       // −sin(pitch)
        var m10 = (float)(s * (x * y + w * z));       // cos(pitch) · sin(roll)
        var m11 = (float)(1 - s * (x * x + z * z));   // cos(pitch) · cos(roll)
        float pitch;
        var cosPitch = 1f;
        if (MathF.Abs(m12) < 0.9f)
        {
            pitch = MathF.Asin(-m12);
        }
        else
        {
            // Near the poles asin loses precision; the cosine from the other entries keeps it.
            cosPitch = MathF.Sqrt(m10 * m10 + m11 * m11);
            pitch = MathF.Atan2(-m12, cosPitch);
        }
        float yaw, roll;
        if (cosPitch > GimbalCosine)
        {
            var m02 = (float)(s * (x * z + w * y));     // sin(yaw) · cos(pitch)
            var m22 = (float)(1 - s * (x * x + y * y)); // cos(yaw) · cos(pitch)
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }
        else
        {
            var m00 = (float)(1 - s * (y * y + z * z));
            var m20 = (float)(s * (x * z - w * y));
            yaw = MathF.Atan2(-m20, m00);
            roll = 0;
        }
        return new Vector3(Wrap(pitch), Wrap(yaw), Wrap(roll));
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (right-hand rule); a zero axis gives the identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var len = axis.Length();
        if (len < 1e-12f || !float.IsFinite(len)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, degrees * Deg2Rad);
    }

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> and +Y as near to <paramref name="up"/> as it can
    /// go. A zero forward gives the identity; a forward along <paramref name="up"/> gives the shortest turn from +Z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var fl = forward.Length();
        if (fl < 1e-12f || !float.IsFinite(fl)) return Quaternion.Identity;
        var f = forward / fl;
        var r = Vector3.Cross(up, f);
        var rl = r.Length();
        if (rl < 1e-6f || !float.IsFinite(rl)) return FromToRotation(Vector3.UnitZ, f);
        r /= rl;
        var u = Vector3.Cross(f, r);
        // Row-vector matrix: its rows are the images of +X, +Y and +Z.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <inheritdoc cref="LookRotation(Vector3, Vector3)"/>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest turn taking the direction <paramref name="from"/> to <paramref name="to"/>; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Length();
        var b = to.Length();
        if (a < 1e-12f || b < 1e-12f || !float.IsFinite(a) || !float.IsFinite(b)) return Quaternion.Identity;
        var f = from / a;
        var t = to / b;
        var d = Vector3.Dot(f, t);
        if (d < -0.999999f)
        {
            // Opposite: half a turn about any axis square to them.
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    /// <summary>The angle in degrees, in [0, 180], of the turn between rotations <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var na = a.Length();
        var nb = b.Length();
        if (na <= 0 || nb <= 0) return 0;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b) / (na * nb)), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>
    /// <paramref name="from"/> turned toward <paramref name="to"/> by at most <paramref name="maxDegrees"/> (a
    /// negative step counts as 0).
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= 0) return to;
        var t = Math.Clamp(maxDegrees / angle, 0f, 1f);
        return Quaternion.Slerp(from, to, t);
    }

    private static float Wrap(float radians)
    {
        // Atan2 gives (−180, 180] degrees; a tiny negative angle rounds up to 360, and −0 becomes 0.
        var d = radians * Rad2Deg;
        if (d < 0) d += 360f;
        return d >= 360f || d == 0f ? 0f : d;
    }
}
