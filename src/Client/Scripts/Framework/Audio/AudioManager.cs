using System.Diagnostics.CodeAnalysis;
using Engine.Audio;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Plays the client's sound on five channels (<see cref="EAudioChannel"/>), each routed to the mixer group of the
/// same name. The component is expected on an object of the boot scene with <see cref="audioMixer"/> set before
/// its creation hook, which builds the channels; once a frame it advances every channel in channel order.
/// Volumes are sliders from 0 to 1 stored in the mixer in decibels. Operations on a channel the manager does not
/// hold do nothing. Main thread only.
/// </summary>
public sealed class AudioManager : SceneSingleton<AudioManager>
{
    /// <summary>Prefix of every clip name loaded by name.</summary>
    public static string assetsPath = "Assets/AssetBundle/Lark_Dale/Res/Audio/";

    private static IAudioClipLoader? _clipLoader;

    /// <summary>Set in the boot scene; not read here.</summary>
    public AudioMixerGroup? masterOutput;

    /// <summary>The app's mixer, set on the component in the boot scene.</summary>
    public AudioMixer? audioMixer;

    private readonly Dictionary<EAudioChannel, AudioMixerGroup> _audioOutput = new();
    private readonly Dictionary<EAudioChannel, TAudioChannel> _audioBuffers = new();
    private TAudioChannel[] _channelOrder = Array.Empty<TAudioChannel>();
    private VoiceChannel? _voiceChannel;
#pragma warning disable CS0414 // Kept with the manager's settings; nothing reads them.
    private float _offset = -80f;
    private float _volumeOffset = -40f;
#pragma warning restore CS0414
    private float _volumeMin = -80f;

    /// <summary>Where clips named by address come from; the built-in resources unless replaced (null puts them back).</summary>
    [AllowNull]
    public static IAudioClipLoader ClipLoader
    {
        get => _clipLoader ??= new BuiltinAudioClipLoader();
        set => _clipLoader = value;
    }

    /// <summary>The channels in channel order.</summary>
    public IReadOnlyList<TAudioChannel> Channels => _channelOrder;

    public TAudioChannel? GetChannel(EAudioChannel channel) => _audioBuffers.GetValueOrDefault(channel);

    public AudioMixerGroup? GetAudioOutput(EAudioChannel channel) => _audioOutput.GetValueOrDefault(channel);

    public bool IsPlaying(EAudioChannel channel, AudioClip clip) =>
        _audioBuffers.TryGetValue(channel, out var c) && c.IsPlaying(clip);

    public void Play(EAudioChannel channel, AudioClip clip, bool isLoop = false, float speed = 1f)
    {
        if (_audioBuffers.TryGetValue(channel, out var c)) c.Play(clip, isLoop, speed);
    }

    public void Play(EAudioChannel channel, string clipName, bool isLoop = false, float speed = 1f)
    {
        if (_audioBuffers.TryGetValue(channel, out var c)) c.Play(clipName, isLoop, speed, null);
    }

    public void PlayVoice(string speaker, string clipName, bool isLoop = false, float speed = 1f) =>
        _voiceChannel?.PlayVoice(speaker, clipName, isLoop, speed);

    public void StopVoice(string speaker) => _voiceChannel?.StopVoice(speaker);

    public void Stop(EAudioChannel channel, AudioClip clip, float transition = 0f)
    {
        if (_audioBuffers.TryGetValue(channel, out var c)) c.Stop(clip, transition);
    }

    public void Stop(EAudioChannel channel, string clipName, float transition = 0f)
    {
        if (_audioBuffers.TryGetValue(channel, out var c)) c.Stop(clipName, transition);
    }

    public void StopAll(EAudioChannel channel, float transition = 0f)
    {
        if (_audioBuffers.TryGetValue(channel, out var c)) c.StopAll(transition);
    }

    /// <summary>Every channel, in channel order.</summary>
    public void StopAll(float transition = 0f)
    {
        foreach (var c in _channelOrder) c.StopAll(transition);
    }

    public void SetMasterVolumeSlider(float slider) => audioMixer?.SetFloat("Master", SliderToDecibels(slider));

    public float GetMasterVolumeSlider() => ReadSlider("Master");

    public void SetVolumeSlider(EAudioChannel channel, float slider) =>
        audioMixer?.SetFloat(channel.ToString(), SliderToDecibels(slider));

    public void SetVolumeSlider(List<EAudioChannel> channels, float slider)
    {
        foreach (var channel in channels) SetVolumeSlider(channel, slider);
    }

    public float GetVolumeSlider(EAudioChannel channel) => ReadSlider(channel.ToString());

    public int GetPriority(EAudioChannel channel) => PriorityOf(channel);

    /// <summary>The engine source priority of a channel's sources; lower is more important.</summary>
    internal static int PriorityOf(EAudioChannel channel) => channel switch
    {
        EAudioChannel.Ambient => 100,
        EAudioChannel.Music => 60,
        EAudioChannel.SoundEffect => 90,
        EAudioChannel.Voice => 80,
        EAudioChannel.UI => 70,
        _ => 110,
    };

    protected override void OnComponentCreate()
    {
        base.OnComponentCreate();
        if (audioMixer == null)
            EngineLog.Warning("AudioManager: no audioMixer is set; the channels play unrouted and volumes are not kept");
        else
            foreach (var group in audioMixer.FindGroups())
                foreach (var channel in Enum.GetValues<EAudioChannel>())
                    if (group.Name == channel.ToString()) _audioOutput[channel] = group;

        var order = new List<TAudioChannel>();
        foreach (var channel in Enum.GetValues<EAudioChannel>())
        {
            var output = _audioOutput.GetValueOrDefault(channel);
            TAudioChannel made = channel switch
            {
                EAudioChannel.Music => new MusicChannel(output, Transform),
                EAudioChannel.Voice => _voiceChannel = new VoiceChannel(output, Transform),
                _ => new TAudioChannel(channel, output, Transform),
            };
            _audioBuffers[channel] = made;
            order.Add(made);
        }
        _channelOrder = order.ToArray();
    }

    protected override void OnUpdate()
    {
        var channels = _channelOrder;
        for (var i = 0; i < channels.Length; i++) channels[i].OnUpdate();
    }

    private float SliderToDecibels(float slider) =>
        MathF.Abs(slider) < float.Epsilon * 8 ? _volumeMin : (slider - 1f) * -_volumeMin;

    private float ReadSlider(string parameter)
    {
        if (audioMixer == null || !audioMixer.GetFloat(parameter, out var db)) return 0f;
        return db <= _volumeMin ? 0f : db / -_volumeMin + 1f;
    }
}
