/*
 * Checks when an AudioSource counts as playing, how loud it is, and what it reports to the audio
 * backend. Most timing tests only advance the manual clock, so IsPlaying and PlayTime must follow
 * from the audio time without a frame being run. Tests that concern the backend or the list of
 * playing sources step the loop, since updates and the stop at a clip's end are delivered there. A
 * shared source with a two-second clip is set up for each test.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tests.Audio;

public class AudioSourceTests : EngineFixture
{
    /// <summary>
    /// 200 mono samples at 100 Hz last 2 s, the figure behind the times below. Field initialisers
    /// run before the base constructor, so this clip is made before the fixture's loop exists.
    /// </summary>
    private readonly AudioClip _twoSeconds = AudioClip.Create("two", new float[200], 1, 100);
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        // The source is made in the constructor body, after the base class has created the loop.
        _source = new SceneObject("speaker").AddComponent<AudioSource>();
        _source.Clip = _twoSeconds;
    }

    [Fact]
    public void Defaults_are_a_silent_2d_source_of_middle_priority()
    {
        var s = new SceneObject("s").AddComponent<AudioSource>();

        Assert.Null(s.Clip);
        Assert.Equal(1f, s.Pitch);
        Assert.False(s.Loop);
        Assert.Equal(0f, s.SpatialBlend);
        Assert.Equal(128, s.Priority);
        Assert.Equal(1f, s.Volume);
        Assert.False(s.Mute);
        Assert.False(s.PlayOnCreate);
        Assert.Null(s.Output);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Playing time is the clip length divided by the size of the pitch: 2 s at pitch 0.5 last 4 s,
    /// and pitch -1 lasts as long as 1. The end is exclusive, so at exactly 2.0 s the source has
    /// stopped.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1.99, true)]
    [InlineData(1f, false, 2.0, false)]
    [InlineData(2f, false, 0.99, true)]
    [InlineData(2f, false, 1.0, false)]
    [InlineData(0.5f, false, 3.99, true)]
    [InlineData(-1f, false, 2.0, false)]
    [InlineData(1f, true, 100.0, true)]
    public void Play_time_runs_the_clip_length_at_the_pitch(float pitch, bool loop, double after, bool playing)
    {
        _source.Pitch = pitch;
        _source.Loop = loop;
        _source.Play();

        Clock.Advance(after);

        Assert.Equal(playing, _source.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_while_playing_keeps_the_position()
    {
        _source.Play();
        Clock.Advance(1.0);
        // One second of clip is left and now runs at double speed, so it ends 0.5 s later. After
        // 0.49 s the position is 1.0 + 0.98 = 1.98; applying the new pitch to the time already
        // played would have ended the clip at once.
        _source.Pitch = 2f;

        Clock.Advance(0.49);
        Assert.True(_source.IsPlaying);
        Assert.Equal(1.98f, _source.PlayTime, 4);
        Clock.Advance(0.01);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_wraps_its_play_time_and_ends_its_last_round_when_looping_stops()
    {
        _source.Loop = true;
        _source.Play();
        // 5.5 s is two full rounds of 2 s plus 1.5 s. When looping is switched off, the current
        // round still has 0.5 s to run, and the rounds already played must not count as past the
        // end.
        Clock.Advance(5.5);
        Assert.Equal(1.5f, _source.PlayTime, 4);

        _source.Loop = false;

        Clock.Advance(0.49);
        Assert.True(_source.IsPlaying);
        Clock.Advance(0.01);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_scheduled_stop_ends_play_when_the_audio_clock_reaches_it()
    {
        _source.Loop = true;
        _source.Play();
        // The stop time is an absolute point on the audio clock, not a delay, hence the added
        // AudioTime. It ends even a looping source, and is cleared once it is reached.
        _source.ScheduleStop(Loop.Time.AudioTime + 1.5);
        Assert.Equal(1.5, _source.ScheduledStopTime);

        Clock.Advance(1.49);
        Assert.True(_source.IsPlaying);
        Clock.Advance(0.01);
        Assert.False(_source.IsPlaying);
        Assert.Null(_source.ScheduledStopTime);
    }

    [Fact]
    public void The_audio_clock_ignores_the_time_scale()
    {
        Loop.Time.TimeScale = 0f;
        _source.Play();
        _source.ScheduleStop(Loop.Time.AudioTime + 1);

        // A scale of 0 stops scaled time, but these 61 frames still carry the audio clock past the
        // one-second mark.
        Loop.StepFrames(61);

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_again_restarts_and_drops_the_scheduled_stop()
    {
        _source.Play();
        _source.ScheduleStop(Loop.Time.AudioTime + 0.5);
        Clock.Advance(0.4);

        _source.Play();
        // 1.9 s fits only if the second Play starts again from 0, since 0.4 + 1.9 would run past
        // the 2 s clip. The old stop would have come 0.1 s after the restart.
        Clock.Advance(1.9);

        Assert.True(_source.IsPlaying);
        Assert.Null(_source.ScheduledStopTime);
    }

    [Fact]
    public void A_schedule_on_a_stopped_source_is_ignored()
    {
        // The request is dropped, not kept for the next Play.
        _source.ScheduleStop(5);
        _source.Play();

        Assert.Null(_source.ScheduledStopTime);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        _source.Play();

        _source.Clip = AudioClip.Create("other", new float[10], 1, 10);

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_or_while_disabled_play_warns_and_stays_silent()
    {
        var bare = new SceneObject("bare").AddComponent<AudioSource>();
        bare.Play();
        _source.Enabled = false;
        _source.Play();

        Assert.False(bare.IsPlaying);
        Assert.False(_source.IsPlaying);
        Assert.Equal(
            new[] { "AudioSource.Play: 'bare' has no clip", "AudioSource.Play: 'speaker' is disabled or inactive; it does not play" },
            Log.Texts(LogKind.Warning));
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_stops_the_source()
    {
        _source.Play();
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);

        _source.Enabled = true;
        _source.Play();
        _source.SceneObject.SetActive(false);
        Assert.False(_source.IsPlaying);

        _source.SceneObject.SetActive(true);
        _source.Play();
        SceneObject.DestroyNow(_source.SceneObject);
        // A destroyed source is checked through the playing list, which must not hold on to it.
        Assert.Equal(0, Loop.Audio.PlayingCount);
    }

    [Fact]
    public void Play_on_create_starts_on_the_first_enable_only()
    {
        var template = new SceneObject("template");
        // The template is inactive before the component is added, so that the clip and
        // PlayOnCreate are set before any enable. The first enable then happens on the copy, which
        // carries both settings.
        template.SetActive(false);
        var t = template.AddComponent<AudioSource>();
        t.Clip = _twoSeconds;
        t.PlayOnCreate = true;

        var copy = SceneObject.Clone(template);
        copy.SetActive(true);
        var source = copy.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);

        source.Enabled = false;
        // A second enable must not start the clip again, nor resume what the disable stopped.
        source.Enabled = true;
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Volume is linear and the group's decibels are converted first, so 0.5 at -20 dB is 0.5 × 0.1
    /// = 0.05. Mute overrides both.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f, 1f)]
    [InlineData(0.5f, false, 0f, 0.5f)]
    [InlineData(0.5f, false, -20f, 0.05f)]
    [InlineData(1f, true, 0f, 0f)]
    public void The_effective_gain_is_volume_times_output_gain_unless_muted(float volume, bool mute, float groupDb, float gain)
    {
        var mixer = new AudioMixer("m");
        var group = mixer.AddGroup("Music", "Music");
        mixer.SetFloat("Music", groupDb);
        _source.Volume = volume;
        _source.Mute = mute;
        _source.Output = group;

        Assert.Equal(gain, _source.EffectiveGain, 5);
    }

    [Fact]
    public void Settings_are_clamped_to_their_ranges()
    {
        _source.Volume = 3f;
        _source.SpatialBlend = -1f;
        _source.Priority = 1000;

        Assert.Equal(1f, _source.Volume);
        Assert.Equal(0f, _source.SpatialBlend);
        Assert.Equal(256, _source.Priority);
    }

    [Fact]
    public void The_backend_is_told_of_start_per_frame_updates_and_the_stop_at_the_clip_end()
    {
        var backend = new RecordingAudioBackend();
        Loop.Audio.SetBackend(backend);
        _source.Play();

        // The steps end at 0.75, 1.5 and 2.25 s. The first two fall inside the 2 s clip and send
        // updates; the third is past its end and sends a stop in place of an update.
        Loop.StepFrames(2, 0.75f);
        Loop.Step(0.75f);

        Assert.Equal(new[] { "start speaker", "update speaker", "update speaker", "stop speaker" }, backend.Calls);
        Assert.Equal(0, Loop.Audio.PlayingCount);
    }

    [Fact]
    public void A_new_backend_stops_what_plays_disposes_the_old_one_and_says_which_it_is()
    {
        var first = new RecordingAudioBackend();
        Loop.Audio.SetBackend(first);
        _source.Play();

        Loop.Audio.SetBackend(new NullAudioBackend());

        Assert.False(_source.IsPlaying);
        // No frame has run, so both the start and the stop reach the backend directly from Play
        // and SetBackend.
        Assert.Equal(new[] { "start speaker", "stop speaker" }, first.Calls);
        Assert.True(first.Disposed);
        Assert.Equal(new[] { "audio: recording backend", "audio: null backend" }, Log.Texts(LogKind.Info));
    }

    [Fact]
    public void Disposing_the_loop_disposes_its_backend()
    {
        var backend = new RecordingAudioBackend();
        Loop.Audio.SetBackend(backend);

        // The fixture disposes the loop again after the test, so EngineLoop.Dispose must accept a
        // second call.
        Loop.Dispose();

        Assert.True(backend.Disposed);
    }

    [Fact]
    public void Many_sources_ending_in_one_frame_all_leave_the_playing_list()
    {
        var sources = Enumerable.Range(0, 10).Select(i =>
        {
            var s = new SceneObject("s" + i).AddComponent<AudioSource>();
            // The clips last 1, 2 or 3 s in turn. After 1.5 s the four shortest have ended and six
            // remain, so several sources leave the list in one step and none may be skipped.
            s.Clip = AudioClip.Create("c" + i, new float[(i % 3 + 1) * 10], 1, 10);
            s.Play();
            // ToList below runs this lazy query once; without it, each later pass over the sources
            // would create and start new ones.
            return s;
        }).ToList();
        Assert.Equal(10, Loop.Audio.PlayingCount);

        Loop.Step(1.5f);
        Assert.Equal(sources.Count(s => s.Clip!.Length > 1.5f), Loop.Audio.PlayingCount);
        Loop.Step(2f);
        Assert.Equal(0, Loop.Audio.PlayingCount);
    }
}
