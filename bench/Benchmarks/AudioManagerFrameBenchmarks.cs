using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.Audio;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// The audio manager's per-frame walk over its five channels with 64 looping sources playing across them (one of them the current music track),
/// against a plain loop asking the same 64 sources whether they play.
/// </summary>
[MemoryDiagnoser]
public class AudioManagerFrameBenchmarks
{
    private const int Sources = 64;

    private EngineLoop _loop = null!;
    private AudioManager _manager = null!;
    private AudioSource[] _sources = null!;
    private Action _walk = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        var mixer = DefaultAudioMixer.Create();
        _manager = new SceneObject("AudioManager").AddComponent<AudioManager>(m => m.audioMixer = mixer);
        var clip = AudioClip.Create("loop", new float[1000], 1, 1000);
        // The music channel holds one current track; the other 63 sources share the other four channels.
        _manager.Play(EAudioChannel.Music, clip, true, 1f);
        var others = new[] { EAudioChannel.Ambient, EAudioChannel.SoundEffect, EAudioChannel.Voice, EAudioChannel.UI };
        for (var i = 1; i < Sources; i++) _manager.Play(others[i % others.Length], clip, true, 1f);
        _loop.StepFrames(10);

        _sources = _manager.Channels.SelectMany(c => c.ActiveSources).ToArray();
        if (_sources.Length != Sources) throw new InvalidOperationException($"{_sources.Length} sources are active");
        var channelList = _manager.Channels.ToArray();
        _walk = () =>
        {
            for (var i = 0; i < channelList.Length; i++) channelList[i].OnUpdate();
        };
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainLoopOverSources()
    {
        var playing = 0;
        var s = _sources;
        for (var i = 0; i < s.Length; i++)
            if (s[i].IsPlaying) playing++;
        return playing;
    }

    [Benchmark]
    public void AudioManagerChannelWalk() => _walk();
}
