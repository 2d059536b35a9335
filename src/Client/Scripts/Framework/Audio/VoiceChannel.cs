using Engine.Audio;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The voice channel: at most one current voice per speaker. A new voice for a speaker stops the old one first;
/// a speaker whose voice has stopped is forgotten at the next update. Main thread only.
/// </summary>
public class VoiceChannel : TAudioChannel
{
    public readonly Dictionary<string, AudioSource> characterAudioSource = new(StringComparer.Ordinal);

    private readonly List<string> _silent = new();

    public VoiceChannel(AudioMixerGroup? output, Transform parent) : base(EAudioChannel.Voice, output, parent)
    {
    }

    /// <summary>Recycles finished sources, then forgets every speaker whose source no longer plays.</summary>
    public override void OnUpdate()
    {
        base.OnUpdate();
        if (characterAudioSource.Count == 0) return;
        foreach (var pair in characterAudioSource)
            if (!Component.IsAlive(pair.Value) || !pair.Value.IsPlaying) _silent.Add(pair.Key);
        for (var i = 0; i < _silent.Count; i++) characterAudioSource.Remove(_silent[i]);
        _silent.Clear();
    }

    /// <summary>Stops the speaker's voice, then plays the named clip; once it has started it is the speaker's voice.</summary>
    public void PlayVoice(string speaker, string clipName, bool isLoop, float speed)
    {
        StopVoice(speaker);
        Play(clipName, isLoop, speed, (source, _) => characterAudioSource[speaker] = source);
    }

    /// <summary>Stops the speaker's voice at once; the speaker is forgotten at the next update.</summary>
    public void StopVoice(string speaker)
    {
        if (characterAudioSource.TryGetValue(speaker, out var source)) source.Stop();
    }
}
