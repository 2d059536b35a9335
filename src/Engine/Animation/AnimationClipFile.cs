using System.Numerics;
using System.Text.Json;
using Engine.Geometry;
using static Engine.Animation.AnimationJson;

namespace Engine.Animation;

/// <summary>
/// Reads ".anim" files: a skeleton clip as JSON, for example
/// <code>
/// { "length": 1.0, "loop": true,
///   "bones": [ { "path": "Hips/LegL",
///                "rotation": [ { "time": 0, "value": [0, 0, 0, 1] }, { "time": 0.5, "value": [30, 0, 0] } ],
///                "position": [ { "time": 0, "value": [0, 0.5, 0] } ] } ],
///   "rootMotion": { "position": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 0, 1.2] } ] } }
/// </code>
/// "length" (seconds, above 0 and at most <see cref="MaxLength"/>) is required; "loop" defaults to false. A rotation
/// value is a quaternion (x, y, z, w; normalised here) or three Euler angles in degrees (the engine's convention,
/// <see cref="Rotations"/>); a position is three numbers, in the bone's parent space. Keys of a track are in time
/// order, from 0 to the length. "rootMotion" (optional) is the animated object's own motion, read like a bone.
/// A file is refused, with the reason, for: invalid JSON, more than <see cref="MaxBytes"/> bytes, an unknown
/// section, more than <see cref="MaxTracks"/> bones or the same path twice, more than <see cref="MaxKeys"/> keys in
/// a track, a value of the wrong kind or not finite, a zero quaternion, or keys out of order or outside the length.
/// A refused file makes no clip. Pure parsing: any thread.
/// </summary>
public static class AnimationClipFile
{
    public const int MaxBytes = 4 << 20;
    public const int MaxTracks = 256;
    public const int MaxKeys = 10_000;
    public const float MaxLength = 3600f;

    /// <summary>The clip in <paramref name="json"/>, named <paramref name="name"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static AnimationClip? TryRead(ReadOnlySpan<byte> json, string name, out string? error)
    {
        error = null;
        try
        {
            return Read(json, name);
        }
        catch (InvalidDataException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The clip in <paramref name="json"/>; a malformed file throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static AnimationClip Read(ReadOnlySpan<byte> json, string name)
    {
        using var doc = Parse(json, MaxBytes, "clip");
        var root = doc.RootElement;
        if (!root.TryGetProperty("length", out var lengthElement)) Fail("\"length\" is missing");
        var length = Number(lengthElement, "\"length\"");
        if (!(length > 0) || length > MaxLength) Fail($"\"length\" must be above 0 and at most {MaxLength} seconds");
        var clip = new AnimationClip { name = name, length = length };
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "length":
                    break;
                case "loop":
                    clip.wrapMode = Flag(section.Value, "\"loop\"") ? WrapMode.Loop : WrapMode.Once;
                    break;
                case "bones":
                    var paths = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var bone in List(section.Value, MaxTracks, "\"bones\""))
                    {
                        var track = Track(bone, length, requirePath: true);
                        if (!paths.Add(track.path)) Fail($"bone \"{track.path}\" has two tracks");
                        clip.boneTracks.Add(track);
                    }
                    break;
                case "rootMotion":
                    clip.rootMotion = Track(section.Value, length, requirePath: false);
                    break;
                default:
                    Fail($"unknown section \"{section.Name}\"");
                    break;
            }
        }
        return clip;
    }

    private static AnimationBoneTrack Track(JsonElement e, float length, bool requirePath)
    {
        RequireObject(e, requirePath ? "a bone" : "\"rootMotion\"");
        var track = new AnimationBoneTrack();
        if (requirePath)
        {
            if (!e.TryGetProperty("path", out var path)) Fail("a bone has no \"path\"");
            track.path = Text(path, "a bone's \"path\"");
        }
        var what = requirePath ? $"bone \"{track.path}\"" : "\"rootMotion\"";
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path" when requirePath:
                    break;
                case "rotation":
                    track.rotationKeys = Keys(p.Value, length, $"{what} rotation", ReadRotation);
                    break;
                case "position":
                    track.positionKeys = Keys(p.Value, length, $"{what} position", ReadPosition);
                    break;
                default:
                    Fail($"{what} has an unknown entry \"{p.Name}\"");
                    break;
            }
        }
        return track;
    }

    private static AnimationKey<T>[] Keys<T>(JsonElement list, float length, string what, Func<JsonElement, string, T> value) where T : struct
    {
        var keys = new List<AnimationKey<T>>();
        var last = float.NegativeInfinity;
        foreach (var k in List(list, MaxKeys, what))
        {
            RequireObject(k, $"a key of {what}");
            var hasTime = k.TryGetProperty("time", out var timeElement);
            var hasValue = k.TryGetProperty("value", out var valueElement);
            if (!hasTime || !hasValue) Fail($"a key of {what} needs \"time\" and \"value\"");
            var time = Number(timeElement, $"a key time of {what}");
            if (time < 0 || time > length) Fail($"{what} has a key at {time} s, outside the clip's 0 to {length} s");
            if (time < last) Fail($"{what} has keys out of time order");
            last = time;
            keys.Add(new AnimationKey<T>(time, value(valueElement, what)));
        }
        return keys.ToArray();
    }

    private static Quaternion ReadRotation(JsonElement e, string what)
    {
        var n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n is not (3 or 4)) Fail($"{what}: a value is not a quaternion (4 numbers) or Euler angles (3 numbers)");
        Span<float> c = stackalloc float[4];
        var i = 0;
        foreach (var item in e.EnumerateArray()) c[i++] = Number(item, what);
        if (n == 3) return Rotations.Euler(c[0], c[1], c[2]);
        var q = new Quaternion(c[0], c[1], c[2], c[3]);
        var len = q.Length();
        if (!(len > 1e-6f)) Fail($"{what}: a quaternion has no length");
        return Quaternion.Normalize(q);
    }

    private static Vector3 ReadPosition(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) Fail($"{what}: a value is not 3 numbers");
        Span<float> c = stackalloc float[3];
        var i = 0;
        foreach (var item in e.EnumerateArray()) c[i++] = Number(item, what);
        return new Vector3(c[0], c[1], c[2]);
    }
}
