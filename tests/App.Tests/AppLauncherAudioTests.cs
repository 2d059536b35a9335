/*
 * Runs the launcher with a substituted audio opener and checks which backend the loop ends up
 * with, what is logged and what is played. The launcher tests pass an openAudio delegate that
 * returns a backend, or null with a reason, then call Run with a frame limit so it returns, and
 * read Loop and the AudioManager singleton before the launcher is disposed. A log sink is
 * registered per test instance and removed in Dispose. The last test leaves the launcher out and
 * drives the Raylib device from its own loop.
 */
using App.Boot;
using Client.Framework;
using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib.Audio;

namespace App.Tests;

public class AppLauncherAudioTests : AppTestBase
{
    /// <summary>
    /// xUnit makes a new instance per test, so the entries start empty and the single-entry count
    /// below sees one run only.
    /// </summary>
    private readonly RecordingLogSink _log = new();

    public AppLauncherAudioTests() => EngineLog.AddSink(_log);

    public override void Dispose()
    {
        EngineLog.RemoveSink(_log);
        base.Dispose();
    }

    /// <summary>
    /// Returning null makes the launcher go on headless, so a run without -batchmode still reaches
    /// the audio opener and needs no display.
    /// </summary>
    private static IFrameHost? NoWindow(HostOptions _, out string failure)
    {
        failure = "no display here";
        return null;
    }

    private sealed class FakeBackend : IAudioBackend
    {
        public List<string> Started { get; } = new();

        public string Name => "fake";

        public bool IsAudible => true;

        public void Start(AudioSource source) => Started.Add(source.Clip!.Name);

        public void Update(AudioSource source)
        {
        }

        public void Stop(AudioSource source)
        {
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void The_boot_scene_places_the_audio_manager_on_the_default_mixer_before_anyone_asks_for_it()
    {
        using var launcher = new AppLauncher(openAudio: (out string f) => { f = "none"; return null; });
        launcher.Run(new[] { "-batchmode", "-frames", "1", "-fps", "0" });

        var manager = AudioManager.GetInstance();
        // The parent ties the instance to the boot scene; a non-null instance alone would not show
        // who placed it.
        Assert.Same(launcher.BootObject, manager.Transform.Parent!.SceneObject);
        Assert.Equal("AudioManager", manager.Name);
        var mixer = manager.audioMixer!;
        // Order() sorts the names, so the expected list is alphabetical whatever order the mixer
        // exposes them in.
        Assert.Equal(new[] { "Ambient", "Master", "Music", "SoundEffect", "UI", "Voice" }, mixer.ExposedParameters.Order());
        // An enum member without a mixer output of exactly its own name fails here.
        foreach (var channel in Enum.GetValues<EAudioChannel>())
            Assert.Equal(channel.ToString(), manager.GetAudioOutput(channel)!.Name);
    }

    [Fact]
    public void Batch_mode_keeps_the_null_backend_without_asking_for_a_device()
    {
        var asked = false;
        using var launcher = new AppLauncher(openAudio: (out string f) =>
        {
            asked = true;
            f = "";
            return new FakeBackend();
        });

        launcher.Run(new[] { "-batchmode", "-frames", "1", "-fps", "0" });

        Assert.False(asked);
        Assert.IsType<NullAudioBackend>(launcher.Loop!.Audio.Backend);
        Assert.True(_log.Contains(LogKind.Info, "audio: null backend (batch mode)"));
    }

    [Fact]
    public void Without_an_audio_device_one_line_says_why_and_the_null_backend_stays()
    {
        using var launcher = new AppLauncher(openWindow: NoWindow, openAudio: (out string f) =>
        {
            f = "no audio device could be opened";
            return null;
        });

        launcher.Run(new[] { "-frames", "1", "-fps", "0" });

        Assert.IsType<NullAudioBackend>(launcher.Loop!.Audio.Backend);
        // The match is case-sensitive and counts entries, not words: the warning says "audio"
        // twice but counts once, and "AudioManager" would not match.
        Assert.Single(_log.Entries, e => e.Text.Contains("audio", StringComparison.Ordinal));
        Assert.True(_log.Contains(LogKind.Warning, "no audio device (no audio device could be opened); using the null audio backend"));
    }

    [Fact]
    public void With_a_device_the_built_in_chime_plays_on_the_UI_channel()
    {
        var backend = new FakeBackend();
        using var launcher = new AppLauncher(openWindow: NoWindow, openAudio: (out string f) =>
        {
            f = "";
            return backend;
        });

        launcher.Run(new[] { "-frames", "2", "-fps", "0", "-playClip", BootScene.ChimeClip });

        Assert.Same(backend, launcher.Loop!.Audio.Backend);
        Assert.True(_log.Contains(LogKind.Info, "audio: fake backend"));
        // Comparing the whole list also fails if the chime is started a second time in the two
        // frames.
        Assert.Equal(new[] { "boot_chime" }, backend.Started);
        var ui = AudioManager.GetInstance().GetChannel(EAudioChannel.UI)!;
        var source = ui.ActiveSources.Single();
        // Compared after rounding to 3 decimals: 0.6001 passes, 0.602 does not.
        Assert.Equal(0.6f, source.Clip!.Length, 3);
        Assert.Same(AudioManager.GetInstance().GetAudioOutput(EAudioChannel.UI), source.Output);
    }

    [Fact]
    public void The_Raylib_device_opens_or_says_why_and_plays_the_chime_when_it_opens()
    {
        // The result depends on the machine: with no device the test only requires a reason and
        // returns, and using accepts the null.
        using var backend = RaylibAudioBackend.TryOpen(out var failure);
        if (backend == null)
        {
            Assert.False(string.IsNullOrEmpty(failure));
            return;
        }

        // Asked while the first backend is still open, because the refusal depends on the device
        // being held.
        Assert.Null(RaylibAudioBackend.TryOpen(out var second));
        Assert.Equal("the audio device is already open", second);
        // Declared after the backend, so the loop is disposed before the backend's own using ends.
        using var loop = new Engine.Loop.EngineLoop(new Engine.Loop.ManualClock());
        loop.Audio.SetBackend(backend);
        var clip = AudioClip.FromFile(Path.Combine(AppContext.BaseDirectory, "Resources", "Audio", BootScene.ChimeClip))!;
        var source = new Engine.Scene.SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        loop.Step();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.DoesNotContain(_log.Entries, e => e.Kind == LogKind.Error);
    }
}
