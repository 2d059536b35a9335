using Engine.Logging;
using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> from a scene object. The play state lives on the audio clock
/// (<see cref="Engine.Loop.EngineTime.AudioTime"/>): <see cref="IsPlaying"/> is true from <see cref="Play"/> until
/// <see cref="Stop"/>, until the clip has run its length at the source's pitch (never, when looping), or until the
/// time given to <see cref="ScheduleStop"/> has come, whichever is first; it answers from the clock at the moment
/// it is read. Changes of volume, pitch, mute and output reach the backend at the next audio update. A source
/// stops when it is disabled, deactivated or destroyed. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    [TemplateField] private AudioClip? _clip;
    [TemplateField] private float _pitch = 1f;
    [TemplateField] private bool _loop;
    [TemplateField] private float _spatialBlend;
    [TemplateField] private int _priority = 128;
    [TemplateField] private float _volume = 1f;
    [TemplateField] private bool _mute;
    [TemplateField] private bool _playOnCreate;
    [TemplateField] private AudioMixerGroup? _output;

    private bool _playing;
    private bool _playedOnCreate;
    private double _markTime;
    private double _markPosition;
    private double _stopAt = double.PositiveInfinity;

    /// <summary>Index in the audio system's playing list, -1 when not in it.</summary>
    internal int SystemIndex = -1;

    /// <summary>The backend's own state for this source's voice.</summary>
    internal object? BackendVoice;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    /// <summary>Playback speed; 1 is normal. Its size sets how fast play time runs; the sign is ignored.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value) || value == _pitch) return;
            Rebase();
            _pitch = value;
        }
    }

    /// <summary>Whether the clip repeats; a looping source ends only by a stop. Hides the component's frame loop, which stays reachable through <see cref="SceneObject"/>.</summary>
    public new bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            Rebase();
            if (!value && _playing && _clip is { Length: > 0 } clip) _markPosition %= clip.Length;
            _loop = value;
        }
    }

    /// <summary>0 for 2D, up to 1 for fully 3D.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 (most important) to 256 (least); 128 by default.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Whether the source starts playing its clip the first time it is enabled. False by default.</summary>
    public bool PlayOnCreate
    {
        get => _playOnCreate;
        set => _playOnCreate = value;
    }

    /// <summary>The mixer group the source plays into; null plays unrouted.</summary>
    public AudioMixerGroup? Output
    {
        get => _output;
        set => _output = value;
    }

    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            var now = Time.AudioTime;
            if (now >= _stopAt || HasEnded(now))
            {
                Finish();
                return false;
            }
            return true;
        }
    }

    /// <summary>The audio-clock time at which a scheduled stop comes; null when none is scheduled.</summary>
    public double? ScheduledStopTime => _playing && !double.IsPositiveInfinity(_stopAt) ? _stopAt : null;

    /// <summary>Play position in seconds within the clip; 0 when not playing.</summary>
    public float PlayTime
    {
        get
        {
            if (!IsPlaying || _clip == null || _clip.Length <= 0) return 0f;
            var position = PositionAt(Time.AudioTime);
            return (float)(_loop ? position % _clip.Length : Math.Min(position, _clip.Length));
        }
    }

    /// <summary>The linear gain the backend applies: 0 when muted, else volume times the output group's gain.</summary>
    public float EffectiveGain => _mute ? 0f : _volume * (_output?.Gain ?? 1f);

    /// <summary>
    /// Plays the clip from its start, restarting it when already playing; any scheduled stop is dropped. A source
    /// without a clip, or disabled, or on an inactive object, logs a warning and stays silent.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"AudioSource.Play: '{Name}' is disabled or inactive; it does not play");
            return;
        }

        if (_clip == null)
        {
            EngineLog.Warning($"AudioSource.Play: '{Name}' has no clip");
            return;
        }

        var audio = SceneObject.Loop.Audio;
        if (_playing) audio.Backend.Stop(this);
        _playing = true;
        _stopAt = double.PositiveInfinity;
        _markTime = Time.AudioTime;
        _markPosition = 0;
        audio.Add(this);
        audio.Backend.Start(this);
    }

    /// <summary>Stops at once.</summary>
    public void Stop()
    {
        if (_playing) Finish();
    }

    /// <summary>
    /// Stops the source when the audio clock reaches <paramref name="audioClockTime"/>; a time already past stops
    /// it at its next check. Only the last schedule counts. Does nothing when the source is not playing.
    /// </summary>
    public void ScheduleStop(double audioClockTime)
    {
        if (!_playing || double.IsNaN(audioClockTime)) return;
        _stopAt = audioClockTime;
    }

    protected override void OnEnable()
    {
        if (!_playOnCreate || _playedOnCreate) return;
        _playedOnCreate = true;
        if (_clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroyed() => Stop();

    private double PositionAt(double now) => _markPosition + (now - _markTime) * Math.Abs(_pitch);

    private bool HasEnded(double now) => !_loop && (_clip == null || PositionAt(now) >= _clip.Length);

    private void Rebase()
    {
        if (!_playing) return;
        var now = Time.AudioTime;
        _markPosition = PositionAt(now);
        _markTime = now;
    }

    private void Finish()
    {
        _playing = false;
        _stopAt = double.PositiveInfinity;
        var audio = SceneObject.Loop.Audio;
        audio.Remove(this);
        audio.Backend.Stop(this);
    }
}
