using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// A named clip of a given length: curve tracks that drive UI properties, declared in templates
/// (<c>{ "name": "FadeIn", "length": 0.3, "wrapMode": "Once", "tracks": [ { "path": "Content", "property": "CanvasGroupAlpha", "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 0.3, "value": 1 } ] } } ] }</c>),
/// and bone tracks with an optional root-motion track that an <see cref="Animator"/> poses a skeleton with, read from
/// ".anim" files (<see cref="AnimationClipFile"/>). Shared data: players keep their own time and bindings.
/// </summary>
public sealed class AnimationClip
{
    public string name = "";

    /// <summary>Seconds; a clip without a length set takes its longest track.</summary>
    public float length = -1f;

    public WrapMode wrapMode = WrapMode.Once;

    public List<AnimationTrack> tracks = new();

    /// <summary>Local rotations and positions of bones, by path below the animated object.</summary>
    public List<AnimationBoneTrack> boneTracks = new();

    /// <summary>
    /// The animated object's own motion over the clip (position and rotation keys in the clip's space, its path
    /// unused), or null. An animator turns it into its frame's <c>deltaPosition</c> and <c>deltaRotation</c>.
    /// </summary>
    public AnimationBoneTrack? rootMotion;

    /// <summary>Whether the clip starts again after its length (<see cref="WrapMode.Loop"/>).</summary>
    public bool isLooping => wrapMode == WrapMode.Loop;

    /// <summary>The length, or the end of the latest key when none was set.</summary>
    public float Length
    {
        get
        {
            if (length >= 0) return length;
            var end = 0f;
            foreach (var t in tracks)
                if (t.curve.length > 0) end = Math.Max(end, t.curve[t.curve.length - 1].time);
            foreach (var b in boneTracks) end = Math.Max(end, b.EndTime);
            if (rootMotion != null) end = Math.Max(end, rootMotion.EndTime);
            return end;
        }
    }

    /// <summary>Binds every track under <paramref name="root"/>; one entry per track, in track order.</summary>
    public AnimationBinding[] Bind(Transform root)
    {
        var result = new AnimationBinding[tracks.Count];
        for (var i = 0; i < result.Length; i++) result[i] = tracks[i].Bind(root);
        return result;
    }

    /// <summary>Writes every track at the clip time <paramref name="time"/>.</summary>
    public void Sample(AnimationBinding[] bindings, float time)
    {
        var n = Math.Min(bindings.Length, tracks.Count);
        for (var i = 0; i < n; i++) tracks[i].Apply(bindings[i], time);
    }
}
