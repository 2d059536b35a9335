using System.Numerics;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// The bones one <see cref="Animator"/> poses: every bone path of its states' clips bound once to a transform below
/// the animator (a missing one binds to nothing and its tracks write nothing), and the weighted pose and root motion
/// gathered from the clips sampled in one evaluation. Made when the animator first poses and again when its states
/// change; an evaluation allocates nothing. Main thread only.
/// </summary>
internal sealed class AnimatorRig
{
    private const float Whole = 0.9999f;

    /// <summary>More whole cycles of root motion in one step than this count as this many.</summary>
    private const int MaxCycles = 64;

    private readonly Dictionary<AnimationClip, int[]> _clipBones = new();
    private readonly Transform?[] _targets;
    private readonly Vector4[] _rotations;
    private readonly Vector3[] _positions;
    private readonly float[] _rotationWeights;
    private readonly float[] _positionWeights;
    private Vector3 _rootPosition;
    private Vector4 _rootRotation;
    private float _rootWeight;

    public AnimatorRig(Transform root, IReadOnlyList<AnimatorState> states)
    {
        var paths = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var state in states)
        {
            Add(state.clip, paths);
            if (state.blendTree == null) continue;
            foreach (var child in state.blendTree.children) Add(child.motion, paths);
        }
        _targets = new Transform?[paths.Count];
        foreach (var (path, index) in paths) _targets[index] = path.Length == 0 ? root : root.Find(path);
        _rotations = new Vector4[paths.Count];
        _positions = new Vector3[paths.Count];
        _rotationWeights = new float[paths.Count];
        _positionWeights = new float[paths.Count];
    }

    private void Add(AnimationClip? clip, Dictionary<string, int> paths)
    {
        if (clip == null || _clipBones.ContainsKey(clip)) return;
        var map = new int[clip.boneTracks.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var path = clip.boneTracks[i].path ?? "";
            if (!paths.TryGetValue(path, out var index))
            {
                index = paths.Count;
                paths.Add(path, index);
            }
            map[i] = index;
        }
        _clipBones.Add(clip, map);
    }

    /// <summary>Whether every clip of <paramref name="state"/> is bound (a state added later is not).</summary>
    public bool Knows(AnimatorState state)
    {
        if (state.clip != null && !_clipBones.ContainsKey(state.clip)) return false;
        if (state.blendTree == null) return true;
        var children = state.blendTree.children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].motion != null && !_clipBones.ContainsKey(children[i].motion!)) return false;
        return true;
    }

    public void Begin()
    {
        Array.Clear(_rotations);
        Array.Clear(_positions);
        Array.Clear(_rotationWeights);
        Array.Clear(_positionWeights);
        _rootPosition = default;
        _rootRotation = default;
        _rootWeight = 0;
    }

    /// <summary>
    /// Adds <paramref name="clip"/> with <paramref name="weight"/>: its bones at normalised time <paramref name="to"/>
    /// and its root motion from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public void Add(AnimationClip? clip, bool loop, float from, float to, float weight)
    {
        if (clip == null || !(weight > 0) || !_clipBones.TryGetValue(clip, out var bones)) return;
        var length = clip.Length;
        var time = Wrap(to, loop) * length;
        var tracks = clip.boneTracks;
        for (var i = 0; i < bones.Length; i++)
        {
            var track = tracks[i];
            var b = bones[i];
            if (track.SampleRotation(time, out var q))
            {
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                if (Vector4.Dot(_rotations[b], v) < 0) v = -v;
                _rotations[b] += v * weight;
                _rotationWeights[b] += weight;
            }
            if (track.SamplePosition(time, out var p))
            {
                _positions[b] += p * weight;
                _positionWeights[b] += weight;
            }
        }
        if (clip.rootMotion == null) return;
        RootDelta(clip.rootMotion, length, loop, from, to, out var dp, out var dq);
        _rootPosition += dp * weight;
        var r = new Vector4(dq.X, dq.Y, dq.Z, dq.W);
        if (Vector4.Dot(_rootRotation, r) < 0) r = -r;
        _rootRotation += r * weight;
        _rootWeight += weight;
    }

    /// <summary>Writes the gathered pose; a bone with less than full weight keeps the rest of its current value.</summary>
    public void Apply()
    {
        for (var i = 0; i < _targets.Length; i++)
        {
            var rw = _rotationWeights[i];
            var pw = _positionWeights[i];
            if (rw <= 0 && pw <= 0) continue;
            var t = _targets[i];
            if (t == null || t.SceneObject.IsDestroyed) continue;
            var rotation = t.LocalRotation;
            var position = t.LocalPosition;
            if (rw > 0)
            {
                var q = Normalised(_rotations[i]);
                rotation = rw >= Whole ? q : Quaternion.Slerp(rotation, q, rw);
            }
            if (pw > 0)
            {
                var p = _positions[i] / pw;
                position = pw >= Whole ? p : Vector3.Lerp(position, p, pw);
            }
            t.SetLocalPositionAndRotation(position, rotation);
        }
    }

    /// <summary>The gathered root motion in the animated object's own frame; clips without a root track add none.</summary>
    public void RootMotion(out Vector3 position, out Quaternion rotation)
    {
        position = _rootPosition;
        if (_rootWeight <= 0)
        {
            rotation = Quaternion.Identity;
            return;
        }
        var r = _rootRotation;
        if (_rootWeight < 1)
        {
            var identity = new Vector4(0, 0, 0, 1);
            if (Vector4.Dot(r, identity) < 0) identity = -identity;
            r += identity * (1 - _rootWeight);
        }
        rotation = Normalised(r);
    }

    /// <summary>A normalised time as a fraction of the clip: the part past whole cycles when looping, else clamped to [0, 1].</summary>
    public static float Wrap(float normalized, bool loop)
    {
        if (!loop) return Math.Clamp(normalized, 0f, 1f);
        var f = normalized - MathF.Floor(normalized);
        return f is >= 0 and < 1 ? f : 0;
    }

    /// <summary>
    /// The root's motion from normalised time <paramref name="from"/> to <paramref name="to"/>, in the frame the root
    /// had at <paramref name="from"/>: looping clips add their whole cycles; going backwards gives the inverse motion.
    /// </summary>
    public static void RootDelta(AnimationBoneTrack root, float length, bool loop, float from, float to, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (!(length > 0) || from == to || !float.IsFinite(from) || !float.IsFinite(to)) return;
        if (to < from)
        {
            RootDelta(root, length, loop, to, from, out var p, out var q);
            rotation = Quaternion.Inverse(q);
            position = -Vector3.Transform(p, rotation);
            return;
        }
        if (!loop)
        {
            Segment(root, length, Math.Clamp(from, 0, 1), Math.Clamp(to, 0, 1), out position, out rotation);
            return;
        }
        var k0 = MathF.Floor(from);
        var k1 = MathF.Floor(to);
        if (k0 == k1)
        {
            Segment(root, length, from - k0, to - k1, out position, out rotation);
            return;
        }
        Segment(root, length, from - k0, 1, out position, out rotation);
        var cycles = (int)Math.Min(k1 - k0 - 1, MaxCycles);
        if (cycles > 0)
        {
            Segment(root, length, 0, 1, out var cp, out var cq);
            for (var i = 0; i < cycles; i++) Compose(ref position, ref rotation, cp, cq);
        }
        Segment(root, length, 0, to - k1, out var lp, out var lq);
        Compose(ref position, ref rotation, lp, lq);
    }

    private static void Segment(AnimationBoneTrack root, float length, float a, float b, out Vector3 position, out Quaternion rotation)
    {
        root.SamplePosition(a * length, out var pa);
        root.SamplePosition(b * length, out var pb);
        root.SampleRotation(a * length, out var qa);
        root.SampleRotation(b * length, out var qb);
        var back = Quaternion.Inverse(qa);
        position = Vector3.Transform(pb - pa, back);
        rotation = Quaternion.Normalize(back * qb);
    }

    private static void Compose(ref Vector3 position, ref Quaternion rotation, Vector3 nextPosition, Quaternion nextRotation)
    {
        position += Vector3.Transform(nextPosition, rotation);
        rotation = Quaternion.Normalize(rotation * nextRotation);
    }

    private static Quaternion Normalised(Vector4 v)
    {
        var len = v.Length();
        return len > 1e-12f ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : Quaternion.Identity;
    }
}
