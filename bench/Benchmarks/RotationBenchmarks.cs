using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Geometry;

namespace Benchmarks;

/// <summary>
/// A round trip through the engine's Euler convention (<see cref="Rotations.Euler(float, float, float)"/> then
/// <see cref="Rotations.ToEuler"/>, with the gimbal branch and the wrap into [0, 360)) against the floor of the same
/// work done bare: <see cref="Quaternion.CreateFromYawPitchRoll"/> and a plain asin/atan2 extraction in float.
/// 256 rotations per call; the goal is at most 1.5x with 0 bytes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RotationBenchmarks
{
    private const int Count = 256;
    private readonly Vector3[] _angles = new Vector3[Count];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(5);
        for (var i = 0; i < Count; i++)
            _angles[i] = new Vector3((float)rng.NextDouble() * 360, (float)rng.NextDouble() * 360, (float)rng.NextDouble() * 360);
    }

    [Benchmark]
    public Vector3 EulerRoundTrip()
    {
        var sum = Vector3.Zero;
        foreach (var a in _angles) sum += Rotations.ToEuler(Rotations.Euler(a.X, a.Y, a.Z));
        return sum;
    }

    [Benchmark(Baseline = true)]
    public Vector3 Floor_YawPitchRollAndAtan2()
    {
        var sum = Vector3.Zero;
        const float d2r = MathF.PI / 180f;
        const float r2d = 180f / MathF.PI;
        foreach (var a in _angles)
        {
            var q = Quaternion.CreateFromYawPitchRoll(a.Y * d2r, a.X * d2r, a.Z * d2r);
            var pitch = MathF.Asin(Math.Clamp(-2f * (q.Y * q.Z - q.W * q.X), -1f, 1f));
            var yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            var roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
            sum += new Vector3(pitch, yaw, roll) * r2d;
        }
        return sum;
    }
}
