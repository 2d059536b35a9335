using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// A named set of curve tracks of a given length, declared in templates:
/// <c>{ "name": "FadeIn", "length": 0.3, "wrapMode": "Once", "tracks": [ { "path": "Content", "property": "CanvasGroupAlpha", "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 0.3, "value": 1 } ] } } ] }</c>.
/// Shared data: players keep their own time and bindings.
/// </summary>
public sealed class AnimationClip
{
    public string name = "";

    /// <summary>Seconds; a clip without a length set takes its longest track.</summary>
    public float length = -1f;

    public WrapMode wrapMode = WrapMode.Once;

    public List<AnimationTrack> tracks = new();

    /// <summary>The length, or the end of the latest key when none was set.</summary>
    public float Length
    {
        get
        {
            if (length >= 0) return length;
            var end = 0f;
            foreach (var t in tracks)
                if (t.curve.length > 0) end = Math.Max(end, t.curve[t.curve.length - 1].time);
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
