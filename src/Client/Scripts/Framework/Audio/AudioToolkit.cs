using System.Numerics;
using Engine.Audio;
using Engine.Scene;

namespace Client.Framework;

/// <summary>Makes configured audio sources on new or existing scene objects; none of them plays on creation.</summary>
public static class AudioToolkit
{
    /// <summary>A new object named <paramref name="name"/> (under <paramref name="parent"/> when given, at its origin) with a configured source.</summary>
    public static AudioSource CreateAudioSource(string name, int priority, float volume, float speed, float spatialBlend, bool mute, Transform? parent)
    {
        var source = NewObject(name, parent).AddComponent<AudioSource>();
        Configure(source, priority, volume, speed, spatialBlend, mute);
        return source;
    }

    /// <summary>A new object with a source at pitch 1 and spatial blend 0, the defaults for the rest.</summary>
    public static AudioSource CreateAudioSource(string name, Transform? parent)
    {
        var source = NewObject(name, parent).AddComponent<AudioSource>();
        ConfigureDefault(source);
        return source;
    }

    /// <summary>A new configured source on <paramref name="target"/>; null for a null or destroyed target.</summary>
    public static AudioSource? AttachAudioSource(SceneObject? target, int priority, float volume, float speed, float spatialBlend, bool mute)
    {
        if (!SceneObject.IsAlive(target)) return null;
        var source = target!.AddComponent<AudioSource>();
        Configure(source, priority, volume, speed, spatialBlend, mute);
        return source;
    }

    public static AudioSource? AttachAudioSource(SceneObject? target)
    {
        if (!SceneObject.IsAlive(target)) return null;
        var source = target!.AddComponent<AudioSource>();
        ConfigureDefault(source);
        return source;
    }

    private static SceneObject NewObject(string name, Transform? parent)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }

    private static void Configure(AudioSource source, int priority, float volume, float speed, float spatialBlend, bool mute)
    {
        source.PlayOnCreate = false;
        source.Priority = priority;
        source.Volume = volume;
        source.Pitch = speed;
        source.SpatialBlend = spatialBlend;
        source.Mute = mute;
    }

    private static void ConfigureDefault(AudioSource source)
    {
        source.PlayOnCreate = false;
        source.Pitch = 1f;
        source.SpatialBlend = 0f;
    }
}
