/*
 * Exercises an AudioManager with its five channels, on manual time and with a fake clip loader.
 * Each test plays or stops clips through the manager or a channel, steps the loop, and reads the
 * channel's active sources, idle count or music stack. Sources stop by the clock, but a channel
 * moves them from active to idle only in its update, so many checks depend on whether a frame has
 * run. Clips are cached at first and play at once; clearing the loader's Cached makes loads wait
 * for CompleteAll. The mixer tests follow volumes from slider to decibels to gain.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Audio;
using Engine.Logging;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Audio;

public class AudioManagerTests : ClientTestBase
{
    private readonly FakeClipLoader _loader = new();
    private readonly AudioMixer _mixer = DefaultAudioMixer.Create();
    private readonly AudioClip _a = Clip("bgm_a", 10f);
    private readonly AudioClip _b = Clip("bgm_b", 10f);
    private readonly AudioClip _hit = Clip("hit", 5f);
    private AudioManager _manager = null!;

    public AudioManagerTests()
    {
        // The loader is static on AudioManager, so it is replaced before a manager is placed and
        // the tests never load real files.
        AudioManager.ClipLoader = _loader;
        _loader.Add(_hit, "Effect/hit.wav");
        _loader.Add(_a, "bgm_a.ogg");
        _loader.Add(_b, "bgm_b.ogg");
        Place(_mixer);
    }

    /// <summary>
    /// At 100 samples a second in one channel, 5 seconds need 500 samples. The low rate keeps the
    /// arrays small while the lengths stay exact.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 100)], 1, 100);

    /// <summary>
    /// Hands the mixer over in the AddComponent delegate. Tests that need another mixer destroy the
    /// current manager and call this again, which also replaces _manager, rather than swapping the
    /// mixer on a live one.
    /// </summary>
    private void Place(AudioMixer? mixer)
    {
        var boot = new SceneObject("BootObj");
        var obj = new SceneObject("AudioManager");
        obj.Transform.SetParent(boot.Transform, false);
        _manager = obj.AddComponent<AudioManager>(m => m.audioMixer = mixer);
    }

    private TAudioChannel Channel(EAudioChannel c) => _manager.GetChannel(c)!;

    /// <summary>
    /// Looks only among active sources and throws unless exactly one holds the clip, so it cannot
    /// be used once the source is recycled or when the clip plays twice in the channel.
    /// </summary>
    private AudioSource SourceOf(EAudioChannel c, AudioClip clip) => Channel(c).ActiveSources.Single(s => s.Clip == clip);

    [Fact]
    public void GetInstance_finds_the_placed_manager_with_its_five_channels_under_it()
    {
        Assert.Same(_manager, AudioManager.GetInstance());
        // The child order matters beyond this test, since Channels[1] is later read as the music
        // channel.
        Assert.Equal(new[] { "Ambient", "Music", "SoundEffect", "Voice", "UI" },
            Enumerable.Range(0, _manager.Transform.ChildCount).Select(i => _manager.Transform.GetChild(i).Name));
        Assert.IsType<MusicChannel>(Channel(EAudioChannel.Music));
        Assert.IsType<VoiceChannel>(Channel(EAudioChannel.Voice));
        Assert.Equal(typeof(TAudioChannel), Channel(EAudioChannel.UI).GetType());
        foreach (var channel in _manager.Channels)
        {
            // A channel finds its mixer group by the name of its enum value, so renaming either
            // side breaks the routing.
            Assert.Same(_mixer.FindGroups(channel.audioChannel.ToString()).Single(), channel.Output);
            Assert.Same(channel.Output, _manager.GetAudioOutput(channel.audioChannel));
            Assert.Equal(1, channel.IdleSourceCount);
            Assert.Equal(1f, channel.Volume);
            var source = channel.AudioObject.GetComponent<AudioSource>()!;
            Assert.Same(channel.Output, source.Output);
            Assert.Equal(channel.priority, source.Priority);
            Assert.False(source.PlayOnCreate);
        }
    }

    /// <summary>
    /// The five channels have their own numbers; 0 and 6 lie outside them and get the fallback of
    /// 110.
    /// </summary>
    [Theory]
    [InlineData(EAudioChannel.Ambient, 100)]
    [InlineData(EAudioChannel.Music, 60)]
    [InlineData(EAudioChannel.SoundEffect, 90)]
    [InlineData(EAudioChannel.Voice, 80)]
    [InlineData(EAudioChannel.UI, 70)]
    [InlineData((EAudioChannel)0, 110)]
    [InlineData((EAudioChannel)6, 110)]
    public void Channel_priorities(EAudioChannel channel, int priority)
    {
        Assert.Equal(priority, _manager.GetPriority(channel));
    }

    [Fact]
    public void A_mixer_without_a_UI_group_leaves_the_UI_channel_unrouted_and_it_still_plays()
    {
        SceneObject.DestroyNow(_manager.SceneObject);
        var mixer = new AudioMixer("partial", "Master");
        mixer.AddGroup("Music", "Music");
        // A group named by a number must not be taken for a channel: Ambient stays without an
        // output although this group exists.
        mixer.AddGroup("1", "1");
        Place(mixer);

        Assert.Null(_manager.GetAudioOutput(EAudioChannel.UI));
        Assert.Null(_manager.GetAudioOutput(EAudioChannel.Ambient));
        Assert.NotNull(_manager.GetAudioOutput(EAudioChannel.Music));
        _manager.Play(EAudioChannel.UI, _hit);
        Assert.True(SourceOf(EAudioChannel.UI, _hit).IsPlaying);
        Assert.Null(SourceOf(EAudioChannel.UI, _hit).Output);
    }

    [Fact]
    public void A_manager_without_a_mixer_warns_and_plays_unrouted()
    {
        SceneObject.DestroyNow(_manager.SceneObject);
        Place(null);

        Assert.Contains("AudioManager: no audioMixer is set; the channels play unrouted and volumes are not kept", Warnings);
        _manager.Play(EAudioChannel.SoundEffect, _hit);
        Assert.True(_manager.IsPlaying(EAudioChannel.SoundEffect, _hit));
        // Without a mixer there is nowhere to keep the value, so setting it must pass quietly and
        // reading gives 0, not 0.5.
        _manager.SetVolumeSlider(EAudioChannel.Music, 0.5f);
        Assert.Equal(0f, _manager.GetVolumeSlider(EAudioChannel.Music));
    }

    [Fact]
    public void A_played_clip_runs_its_length_then_the_next_update_recycles_its_source()
    {
        _manager.Play(EAudioChannel.SoundEffect, _hit, false, 1f);
        var source = SourceOf(EAudioChannel.SoundEffect, _hit);
        Assert.Equal(0, Channel(EAudioChannel.SoundEffect).IdleSourceCount);
        Assert.Equal(0f, source.SpatialBlend);

        // The clip lasts 5 seconds: at 4.9 it still plays, and at 5.1 an update has cleared the
        // source's clip and returned it to the idle ones.
        Loop.StepSeconds(4.9, 0.1f);
        Assert.True(source.IsPlaying);
        Loop.StepSeconds(0.2, 0.1f);

        Assert.False(_manager.IsPlaying(EAudioChannel.SoundEffect, _hit));
        Assert.Null(source.Clip);
        Assert.Equal(1, Channel(EAudioChannel.SoundEffect).IdleSourceCount);
    }

    [Fact]
    public void Sources_are_reused_so_sequential_sounds_need_one()
    {
        for (var i = 0; i < 3; i++)
        {
            _manager.Play(EAudioChannel.SoundEffect, _hit);
            // Six seconds outlast the 5-second clip, so the source is idle again before the next
            // play and no second component is added.
            Loop.StepSeconds(6, 0.5f);
        }

        Assert.Single(Channel(EAudioChannel.SoundEffect).AudioObject.Components.OfType<AudioSource>());
    }

    [Fact]
    public void A_stop_with_a_transition_lets_the_sound_run_that_long_and_IsPlaying_holds_until_the_next_update()
    {
        // The clip loops, so only the scheduled stop can end it.
        _manager.Play(EAudioChannel.SoundEffect, _hit, true, 1f);
        var source = SourceOf(EAudioChannel.SoundEffect, _hit);
        Loop.Step(0.5f);

        _manager.Stop(EAudioChannel.SoundEffect, _hit, 2f);
        Loop.Step(1.5f);
        Assert.True(source.IsPlaying);
        ((Engine.Loop.ManualClock)Loop.Clock).Advance(0.5);

        // The clock was moved the last half second without a frame. The source has reached its
        // stop time, but the channel has not updated and still lists it, so the manager goes on
        // reporting it as playing. The zero-length step then runs the update without adding time.
        Assert.False(source.IsPlaying);
        Assert.True(_manager.IsPlaying(EAudioChannel.SoundEffect, _hit));
        Loop.Step(0f);
        Assert.False(_manager.IsPlaying(EAudioChannel.SoundEffect, _hit));
    }

    /// <summary>
    /// The extension is cut from the given name before it is compared with the clip's name, so
    /// hit.ogg stops hit. A folder in front is kept and prevents the match, even though the clip
    /// was played by that path, and case counts.
    /// </summary>
    [Theory]
    [InlineData("hit", true)]
    [InlineData("hit.wav", true)]
    [InlineData("hit.ogg", true)]
    [InlineData("Effect/hit.wav", false)]
    [InlineData("Effect/hit", false)]
    [InlineData("Hit", false)]
    public void Stop_by_name_matches_the_clip_name_without_extension_only(string clipName, bool stops)
    {
        _manager.Play(EAudioChannel.SoundEffect, "Effect/hit.wav");
        var source = SourceOf(EAudioChannel.SoundEffect, _hit);

        _manager.Stop(EAudioChannel.SoundEffect, clipName, 0f);

        Assert.Equal(!stops, source.IsPlaying);
    }

    [Fact]
    public void StopAll_schedules_every_channel()
    {
        _manager.Play(EAudioChannel.SoundEffect, _hit, true);
        _manager.Play(EAudioChannel.UI, _hit, true);
        _manager.Play(EAudioChannel.Ambient, _a, true);

        _manager.StopAll(1f);
        Loop.Step(0.9f);
        // At 0.9 of the 1-second transition all three loops still run. The next step reaches 1.1,
        // and that update also empties the active lists.
        Assert.Equal(3, _manager.Channels.Sum(c => c.ActiveSources.Count(s => s.IsPlaying)));
        Loop.Step(0.2f);

        Assert.All(_manager.Channels, c => Assert.Empty(c.ActiveSources));
    }

    [Fact]
    public void Music_stacks_tracks_and_stopping_the_top_resumes_the_one_below_from_its_start_looping_at_speed_1()
    {
        // Started without looping and at speed 1.5, so that the values after the resume differ
        // from those it was started with.
        _manager.Play(EAudioChannel.Music, _a, false, 1.5f);
        var sourceA = SourceOf(EAudioChannel.Music, _a);
        Loop.Step(0.25f);

        _manager.Play(EAudioChannel.Music, _b, false, 1f);
        Assert.False(sourceA.IsPlaying);
        Assert.True(SourceOf(EAudioChannel.Music, _b).IsPlaying);
        var music = (MusicChannel)Channel(EAudioChannel.Music);
        // The newest track comes first, and playing it has stopped the one below.
        Assert.Equal(new[] { _b, _a }, music.Tracks);

        // Stopping a track that is not on top changes neither the sound nor the stack.
        _manager.Stop(EAudioChannel.Music, _a, 0f);
        Assert.True(SourceOf(EAudioChannel.Music, _b).IsPlaying);
        Assert.Equal(2, music.Tracks.Count);

        Loop.Step(0.25f);
        // The transition of 5 seconds has no effect here: the checks below run without another
        // step and already find the track stopped and the lower one playing.
        _manager.Stop(EAudioChannel.Music, _b, 5f);
        Assert.False(_manager.Channels[1].ActiveSources.Single(s => s.Clip == _b).IsPlaying);
        var resumed = _manager.Channels[1].ActiveSources.Single(s => s.Clip == _a && s.IsPlaying);
        // The resumed track does not continue at its old place. It starts from 0, looping and at
        // speed 1, whatever it was first played with.
        Assert.True(resumed.Loop);
        Assert.Equal(1f, resumed.Pitch);
        Assert.Equal(0f, resumed.PlayTime);
        Assert.Equal(new[] { _a }, music.Tracks);
    }

    [Fact]
    public void Music_by_name_is_pushed_when_it_arrives_and_a_missing_track_never_is()
    {
        // With nothing cached, a load stays open until CompleteAll, which makes the time between
        // request and arrival visible.
        _loader.Cached.Clear();
        var music = (MusicChannel)Channel(EAudioChannel.Music);
        _manager.Play(EAudioChannel.Music, "bgm_a.ogg");
        Assert.Empty(music.Tracks);

        _loader.CompleteAll();
        Assert.Equal(new[] { _a }, music.Tracks);

        _manager.Play(EAudioChannel.Music, "missing.ogg");
        // The playing track is stopped by the request itself, before it is known whether the new
        // one exists. When the load fails, the stack still holds only the old track.
        Assert.False(SourceOf(EAudioChannel.Music, _a).IsPlaying);
        _loader.CompleteAll();
        Assert.Equal(new[] { _a }, music.Tracks);

        _manager.Stop(EAudioChannel.Music, "bgm_a", 0f);
        Assert.Empty(music.Tracks);
    }

    [Fact]
    public void A_music_track_that_ends_by_itself_stays_on_the_stack()
    {
        _manager.Play(EAudioChannel.Music, _a);
        _manager.Play(EAudioChannel.Music, _b);

        // Eleven seconds outlast the 10-second clip. The source is recycled, but the stack is not
        // touched, so a later Stop of the ended track still uncovers the one below.
        Loop.StepSeconds(11, 0.5f);
        var music = (MusicChannel)Channel(EAudioChannel.Music);
        Assert.Empty(music.ActiveSources);
        Assert.Equal(new[] { _b, _a }, music.Tracks);

        _manager.Stop(EAudioChannel.Music, _b);
        Assert.True(_manager.IsPlaying(EAudioChannel.Music, _a));
    }

    [Fact]
    public void Music_StopAll_keeps_the_stack()
    {
        _manager.Play(EAudioChannel.Music, _a);

        _manager.StopAll(EAudioChannel.Music, 0f);
        Loop.Step();

        Assert.False(_manager.IsPlaying(EAudioChannel.Music, _a));
        // Unlike Stop on the top track, StopAll silences the channel without removing anything
        // from the stack.
        Assert.Equal(new[] { _a }, ((MusicChannel)Channel(EAudioChannel.Music)).Tracks);
    }

    [Fact]
    public void Play_by_name_takes_a_source_that_waits_in_neither_list_until_the_clip_arrives()
    {
        _loader.Cached.Clear();
        var effects = Channel(EAudioChannel.SoundEffect);
        var called = new List<(AudioSource, AudioClip)>();

        effects.Play("Effect/hit.wav", false, 1f, (s, c) => called.Add((s, c)));
        // The source is taken at the request, not at arrival, so while loading it counts as
        // neither idle nor active. Code that adds up both lists misses it.
        Assert.Equal(0, effects.IdleSourceCount);
        Assert.Empty(effects.ActiveSources);
        Assert.Equal(AudioManager.assetsPath + "Effect/hit.wav", _loader.Requests.Single());

        _loader.CompleteAll();
        var source = effects.ActiveSources.Single();
        Assert.True(source.IsPlaying);
        // The callback runs once, after the clip has arrived, and gets the same source that is now
        // active.
        Assert.Equal(new[] { (source, _hit) }, called);
    }

    [Fact]
    public void A_clip_that_does_not_load_returns_the_source_idle_and_skips_the_callback()
    {
        var effects = Channel(EAudioChannel.SoundEffect);
        var called = false;

        effects.Play("nothing.wav", false, 1f, (_, _) => called = true);
        _loader.CompleteAll();

        Assert.False(called);
        Assert.Empty(effects.ActiveSources);
        // The source taken for the load must come back, or each failed load would cost the channel
        // one source.
        Assert.Equal(1, effects.IdleSourceCount);
    }

    [Fact]
    public void Two_voices_for_one_speaker_in_one_frame_keep_only_the_second()
    {
        _manager.PlayVoice("npc", "Effect/hit.wav");
        // Has to be read before the second call, because afterwards two active sources may hold
        // the same clip and Single would throw.
        var first = SourceOf(EAudioChannel.Voice, _hit);
        _manager.PlayVoice("npc", "Effect/hit.wav");

        var voice = (VoiceChannel)Channel(EAudioChannel.Voice);
        var second = voice.characterAudioSource["npc"];
        // The first source is stopped but not yet recycled, as no update ran in between, so the
        // second voice gets a different one.
        Assert.NotSame(first, second);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void Two_voices_for_one_speaker_with_uncached_clips_can_both_play()
    {
        // With uncached clips the first voice has not started when the second is asked for, so
        // there is nothing to stop and both play on arrival. The speaker's entry then points to
        // the later one, here _b.
        _loader.Cached.Clear();
        _manager.PlayVoice("npc", "bgm_a.ogg");
        _manager.PlayVoice("npc", "bgm_b.ogg");

        _loader.CompleteAll();

        Assert.True(_manager.IsPlaying(EAudioChannel.Voice, _a));
        Assert.True(_manager.IsPlaying(EAudioChannel.Voice, _b));
        Assert.Same(SourceOf(EAudioChannel.Voice, _b), ((VoiceChannel)Channel(EAudioChannel.Voice)).characterAudioSource["npc"]);
    }

    [Fact]
    public void Ended_voices_leave_together_in_one_update_and_their_sources_are_reused()
    {
        var voice = (VoiceChannel)Channel(EAudioChannel.Voice);
        foreach (var speaker in new[] { "a", "b", "c" }) _manager.PlayVoice(speaker, "Effect/hit.wav");
        Assert.Equal(3, voice.characterAudioSource.Count);

        Loop.StepSeconds(4.9, 0.1f);
        Assert.Equal(3, voice.characterAudioSource.Count);
        Loop.Step(0.2f);
        Assert.Empty(voice.characterAudioSource);
        // The channel began with one idle source and grew to three for the three speakers. All
        // three return in a single update, and the two later voices add no component.
        Assert.Equal(3, voice.IdleSourceCount);

        _manager.PlayVoice("d", "Effect/hit.wav");
        _manager.PlayVoice("e", "Effect/hit.wav");
        Assert.Equal(3, voice.AudioObject.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void StopVoice_stops_at_once_and_the_speaker_is_forgotten_at_the_next_update()
    {
        var voice = (VoiceChannel)Channel(EAudioChannel.Voice);
        _manager.PlayVoice("npc", "Effect/hit.wav", true);

        _manager.StopVoice("npc");
        // A speaker without an entry is ignored. For a known one the sound ends at once, but the
        // entry stays until the next update clears it.
        _manager.StopVoice("nobody");
        Assert.False(voice.characterAudioSource["npc"].IsPlaying);
        Loop.Step();

        Assert.Empty(voice.characterAudioSource);
    }

    /// <summary>
    /// The stored value is slider * 80 - 80: 0.25 gives -60 and 1 gives 0. Sliders outside 0 to 1
    /// are stored unclamped, so 1.5 becomes 40 and -0.5 becomes -120. Reading back reverses this
    /// with a floor of 0 but no upper limit.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f, 0f)]
    [InlineData(0.25f, -60f, 0.25f)]
    [InlineData(0.5f, -40f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1.5f, 40f, 1.5f)]
    [InlineData(-0.5f, -120f, 0f)]
    [InlineData(1e-7f, -79.99999f, 1e-7f)]
    public void Volume_sliders_are_stored_in_decibels(float slider, float decibels, float readBack)
    {
        _manager.SetVolumeSlider(EAudioChannel.Music, slider);
        _manager.SetMasterVolumeSlider(slider);

        Assert.True(_mixer.GetFloat("Music", out var music));
        Assert.True(_mixer.GetFloat("Master", out var master));
        Assert.Equal(decibels, music, 3);
        Assert.Equal(decibels, master, 3);
        Assert.Equal(readBack, _manager.GetVolumeSlider(EAudioChannel.Music), 3);
        Assert.Equal(readBack, _manager.GetMasterVolumeSlider(), 3);
    }

    [Fact]
    public void A_list_of_channels_takes_one_slider_and_the_gains_follow_the_master()
    {
        _manager.SetVolumeSlider(new List<EAudioChannel> { EAudioChannel.UI, EAudioChannel.Voice }, 0.75f);
        _manager.SetMasterVolumeSlider(0.75f);

        Assert.Equal(0.75f, _manager.GetVolumeSlider(EAudioChannel.UI));
        Assert.Equal(0.75f, _manager.GetVolumeSlider(EAudioChannel.Voice));
        Assert.Equal(1f, _manager.GetVolumeSlider(EAudioChannel.Music));
        // A slider of 0.75 is -20 dB, a gain of 0.1. UI is lowered by its own slider and by the
        // master, so 0.1 * 0.1 = 0.01; Music stays at 0 dB and has only the master's 0.1.
        Assert.Equal(0.01f, _manager.GetAudioOutput(EAudioChannel.UI)!.Gain, 4);
        Assert.Equal(0.1f, _manager.GetAudioOutput(EAudioChannel.Music)!.Gain, 4);
    }

    [Fact]
    public void A_parameter_the_mixer_lacks_reads_as_slider_0()
    {
        SceneObject.DestroyNow(_manager.SceneObject);
        Place(new AudioMixer("bare"));

        _manager.SetMasterVolumeSlider(1f);

        // Setting a parameter the mixer lacks keeps nothing, so even after a set to 1 the slider
        // reads 0, the same as a slider turned fully down.
        Assert.Equal(0f, _manager.GetMasterVolumeSlider());
        Assert.Equal(0f, _manager.GetVolumeSlider(EAudioChannel.Music));
    }

    [Fact]
    public void Channels_the_manager_does_not_hold_do_nothing()
    {
        // A number no channel has. Each call must return without an exception, a load request or a
        // log warning, and the queries give false, null or 0.
        var other = (EAudioChannel)9;

        _manager.Play(other, _hit);
        _manager.Play(other, "Effect/hit.wav");
        _manager.Stop(other, _hit);
        _manager.Stop(other, "hit");
        _manager.StopAll(other);
        _manager.SetVolumeSlider(other, 0.5f);

        Assert.False(_manager.IsPlaying(other, _hit));
        Assert.Null(_manager.GetAudioOutput(other));
        Assert.Equal(0f, _manager.GetVolumeSlider(other));
        Assert.Empty(_loader.Requests);
        Assert.DoesNotContain(Sink.Entries, e => e.Kind is LogKind.Warning or LogKind.Error);
    }

    [Fact]
    public void A_null_clip_is_never_playing()
    {
        // Recycled sources have a null Clip, so a null argument must not be matched with them as
        // if it were a sound.
        Assert.False(Channel(EAudioChannel.UI).IsPlaying(null));
    }
}
