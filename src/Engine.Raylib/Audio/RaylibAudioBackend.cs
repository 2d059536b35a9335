using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Renders the audio layer on Raylib's audio device. Each clip is decoded once, on its first play, into a Raylib
/// sound kept until the backend is disposed; each playing source gets its own alias of that sound, so one clip can
/// sound from many sources at once. Per frame a voice takes the source's gain and pitch, and a looping source whose
/// sound ran out is started again. The device is opened by <see cref="TryOpen"/> and closed by
/// <see cref="Dispose"/>; one device per process. Main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private const float MinimumPitch = 0.01f;
    private static bool _deviceOpen;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _undecodable = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    private sealed class Voice
    {
        public Sound Alias;
        public float Gain = -1f;
        public float Pitch = -1f;
    }

    public string Name => "Raylib";

    public bool IsAudible => !_disposed;

    /// <summary>
    /// Opens the default audio device. Returns null, with the reason in <paramref name="failure"/>, when the native
    /// library is missing, a device is already open here or the system has no device that opens.
    /// </summary>
    public static RaylibAudioBackend? TryOpen(out string failure)
    {
        if (_deviceOpen)
        {
            failure = "the audio device is already open";
            return null;
        }

        if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out _))
        {
            failure = $"the native library '{Raylib_cs.Raylib.NativeLibName}' could not be loaded";
            return null;
        }

        // Raylib prints its own warning when no device opens; the caller reports the failure instead.
        Hosting.RaylibTraceLog.Install();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(Hosting.RaylibTraceLog.DefaultLevel);
        if (!IsAudioDeviceReady())
        {
            failure = "no audio device could be opened";
            return null;
        }

        _deviceOpen = true;
        failure = "";
        return new RaylibAudioBackend();
    }

    public void Start(AudioSource source)
    {
        var clip = source.Clip;
        if (_disposed || clip == null || !TryGetSound(clip, out var sound)) return;
        var voice = new Voice { Alias = LoadSoundAlias(sound) };
        source.BackendVoice = voice;
        Apply(voice, source);
        PlaySound(voice.Alias);
    }

    public void Update(AudioSource source)
    {
        if (source.BackendVoice is not Voice voice) return;
        Apply(voice, source);
        if (source.Loop && !IsSoundPlaying(voice.Alias)) PlaySound(voice.Alias);
    }

    public void Stop(AudioSource source)
    {
        if (source.BackendVoice is not Voice voice) return;
        source.BackendVoice = null;
        StopSound(voice.Alias);
        UnloadSoundAlias(voice.Alias);
    }

    /// <summary>Frees every decoded clip and closes the device. Voices still held by sources are stopped first by the audio system.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var sound in _sounds.Values) UnloadSound(sound);
        _sounds.Clear();
        CloseAudioDevice();
        _deviceOpen = false;
    }

    private static void Apply(Voice voice, AudioSource source)
    {
        var gain = source.EffectiveGain;
        if (gain != voice.Gain)
        {
            voice.Gain = gain;
            SetSoundVolume(voice.Alias, gain);
        }

        var pitch = Math.Max(Math.Abs(source.Pitch), MinimumPitch);
        if (pitch != voice.Pitch)
        {
            voice.Pitch = pitch;
            SetSoundPitch(voice.Alias, pitch);
        }
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        if (_undecodable.Contains(clip)) return false;

        var wave = LoadWaveFromMemory(clip.FileType, clip.Data);
        if (IsWaveValid(wave))
        {
            sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (IsSoundValid(sound))
            {
                _sounds.Add(clip, sound);
                return true;
            }
        }

        _undecodable.Add(clip);
        EngineLog.Error($"RaylibAudioBackend: cannot decode clip '{clip.Name}' ({clip.FileType}); it plays silently");
        return false;
    }
}
