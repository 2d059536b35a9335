using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// The motion of one bone in a clip: the bone is the transform at <see cref="path"/> ("/"-separated below the
/// animated object), its local rotation keys interpolate spherically and its local position keys linearly. Keys are
/// in time order (the clip reader checks it). Before the first key a track holds the first value, after the last
/// the last. A track without keys of a kind leaves that part of the bone as it is. Shared data; sampling
/// allocates nothing and may run on any thread.
/// </summary>
public sealed class AnimationBoneTrack
{
    public string path = "";

    public AnimationKey<Quaternion>[] rotationKeys = Array.Empty<AnimationKey<Quaternion>>();

    public AnimationKey<Vector3>[] positionKeys = Array.Empty<AnimationKey<Vector3>>();

    /// <summary>Time of the last key of either kind; 0 without keys.</summary>
    public float EndTime
    {
        get
        {
            var end = 0f;
            if (rotationKeys.Length > 0) end = rotationKeys[^1].time;
            if (positionKeys.Length > 0) end = MathF.Max(end, positionKeys[^1].time);
            return end;
        }
    }

    /// <summary>The rotation at <paramref name="time"/>; false when the track has no rotation keys.</summary>
    public bool SampleRotation(float time, out Quaternion rotation)
    {
        var keys = rotationKeys;
        if (keys.Length == 0)
        {
            rotation = Quaternion.Identity;
            return false;
        }
        var i = Segment(keys, time, out var t);
        rotation = t <= 0 ? keys[i].value : Quaternion.Slerp(keys[i].value, keys[i + 1].value, t);
        return true;
    }

    /// <summary>The position at <paramref name="time"/>; false when the track has no position keys.</summary>
    public bool SamplePosition(float time, out Vector3 position)
    {
        var keys = positionKeys;
        if (keys.Length == 0)
        {
            position = default;
            return false;
        }
        var i = Segment(keys, time, out var t);
        position = t <= 0 ? keys[i].value : Vector3.Lerp(keys[i].value, keys[i + 1].value, t);
        return true;
    }

    /// <summary>The key at or before <paramref name="time"/> and the fraction toward the next (0 at the ends).</summary>
    private static int Segment<T>(AnimationKey<T>[] keys, float time, out float t) where T : struct
    {
        t = 0;
        if (keys.Length == 1 || !(time > keys[0].time)) return 0;
        var last = keys.Length - 1;
        if (time >= keys[last].time) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var span = keys[lo + 1].time - keys[lo].time;
        t = span > 0 ? (time - keys[lo].time) / span : 0;
        return lo;
    }
}
