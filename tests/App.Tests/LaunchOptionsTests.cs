using Engine.Logging;

namespace App.Tests;

public class LaunchOptionsTests
{
    public static TheoryData<string, bool, int?, int, string?> Cases => new()
    {
        { "", false, null, 60, null },
        { "-batchmode", true, null, 60, null },
        { "-batchmode -frames 600", true, 600, 60, null },
        { "-frames 0", false, 0, 60, null },
        { "-fps 30 -frames 5", false, 5, 30, null },
        { "-fps 0", false, null, 0, null },
        { "-BatchMode -FPS 120", true, null, 120, null },
        { "-screenshot shot.png -frames 2", false, 2, 60, "shot.png" },
        { "-env dev -batchmode -logFile out.txt", true, null, 60, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_the_command_line(string commandLine, bool batch, int? frames, int fps, string? screenshot)
    {
        var options = LaunchOptions.Parse(Split(commandLine));

        Assert.Equal(batch, options.BatchMode);
        Assert.Equal(frames, options.MaxFrames);
        Assert.Equal(fps, options.TargetFrameRate);
        Assert.Equal(screenshot, options.ScreenshotPath);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("-playClip boot_chime.wav", "boot_chime.wav")]
    [InlineData("-PLAYCLIP Ui/click -frames 3", "Ui/click")]
    public void Reads_the_clip_to_play_at_start(string commandLine, string? clip)
    {
        Assert.Equal(clip, LaunchOptions.Parse(Split(commandLine)).PlayClip);
    }

    [Theory]
    [InlineData("-frames", "-frames needs a whole number of 0 or more; ignored")]
    [InlineData("-frames ten", "-frames needs a whole number of 0 or more, not 'ten'; ignored")]
    [InlineData("-fps -5", "-fps needs a whole number of 0 or more, not '-5'; ignored")]
    [InlineData("-screenshot", "-screenshot needs a file path; ignored")]
    [InlineData("-playClip", "-playClip needs a clip name; ignored")]
    public void A_bad_value_is_a_warning_and_keeps_the_default(string commandLine, string warning)
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            var options = LaunchOptions.Parse(Split(commandLine));

            Assert.Equal(new LaunchOptions(), options);
            Assert.True(log.Contains(LogKind.Warning, warning), string.Join("\n", log.Texts(LogKind.Warning)));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("-exitAtHandOver", true)]
    [InlineData("-EXITATHANDOVER -frames 3", true)]
    [InlineData("-exitAtState ResState", false)]
    public void Reads_the_hand_over_exit(string commandLine, bool exitAtHandOver) =>
        Assert.Equal(exitAtHandOver, LaunchOptions.Parse(Split(commandLine)).ExitAtHandOver);

    [Fact]
    public void Host_options_carry_the_run_settings()
    {
        var host = LaunchOptions.Parse(Split("-frames 9 -fps 24 -screenshot a.png")).ToHostOptions();

        Assert.Equal(9, host.MaxFrames);
        Assert.Equal(24, host.TargetFrameRate);
        Assert.Equal("a.png", host.ScreenshotPath);
    }

    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
