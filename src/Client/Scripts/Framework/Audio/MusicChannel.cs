using Engine.Audio;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The music channel: a stack of tracks, the current one on top. Playing a track stops the current one at once
/// and pushes the new one; stopping the top track pops it and plays the track below again from its start,
/// looping, at speed 1. Transitions are ignored: every stop is immediate. A track that ends by itself stays on
/// the stack. Main thread only.
/// </summary>
public class MusicChannel : TAudioChannel
{
    protected readonly Stack<AudioClip> _bgmStack = new();

    public MusicChannel(AudioMixerGroup? output, Transform parent) : base(EAudioChannel.Music, output, parent)
    {
    }

    /// <summary>The stacked tracks, the current one first.</summary>
    public IReadOnlyCollection<AudioClip> Tracks => _bgmStack;

    public override void OnUpdate() => base.OnUpdate();

    public override void Play(AudioClip clip, bool isLoop, float speed)
    {
        if (_bgmStack.TryPeek(out var top)) StopNow(top);
        _bgmStack.Push(clip);
        base.Play(clip, isLoop, speed);
    }

    /// <summary>Stops the current track at once, then loads and plays the named one; it is pushed when it arrives.</summary>
    public override void Play(string clipName, bool isLoop, float speed, Action<AudioSource, AudioClip>? playerCall)
    {
        if (_bgmStack.TryPeek(out var top)) StopNow(top);
        base.Play(clipName, isLoop, speed, (source, clip) =>
        {
            _bgmStack.Push(clip);
            playerCall?.Invoke(source, clip);
        });
    }

    public override void Stop(AudioClip clip, float transition)
    {
        if (_bgmStack.TryPeek(out var top) && ReferenceEquals(top, clip)) PopAndResume();
    }

    public override void Stop(string clipName, float transition)
    {
        if (_bgmStack.TryPeek(out var top) && top.Name == WithoutExtension(clipName)) PopAndResume();
    }

    private void PopAndResume()
    {
        StopNow(_bgmStack.Pop());
        if (_bgmStack.TryPeek(out var below)) base.Play(below, true, 1f);
    }
}
