/*
 * Feeds command lines to LaunchOptions.Parse and checks the options, and for some the host options
 * made from them. Split turns each test string into the argument array a process would receive.
 * Parse reports bad values through EngineLog instead of throwing, so the warning tests put a
 * recording sink around the call and remove it afterwards. One test reads the parser's source text
 * to keep the usage text in step with it.
 */
using Engine.Logging;

namespace App.Tests;

public class LaunchOptionsTests : AppTestBase
{
    /// <summary>
    /// The columns are the command line, batch mode, frame cap, frame rate and screenshot path. An
    /// absent -frames gives null, which differs from an explicit 0; an absent -fps gives 60, while
    /// 0 is kept as 0. The last row shows that options with values of their own do not disturb the
    /// ones around them.
    /// </summary>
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

    /// <summary>
    /// Only the option's name ignores case; the value keeps its own, as in "Ui/click".
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("-playClip boot_chime.wav", "boot_chime.wav")]
    [InlineData("-PLAYCLIP Ui/click -frames 3", "Ui/click")]
    public void Reads_the_clip_to_play_at_start(string commandLine, string? clip)
    {
        Assert.Equal(clip, LaunchOptions.Parse(Split(commandLine)).PlayClip);
    }

    /// <summary>
    /// A missing value and an unusable one have separate wordings, and the second quotes what was
    /// given. A number outside the range, such as -5 or 99999, is refused like one that does not
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("-frames", "-frames needs a whole number of 0 or more; ignored")]
    [InlineData("-frames ten", "-frames needs a whole number of 0 or more, not 'ten'; ignored")]
    [InlineData("-fps -5", "-fps needs a whole number of 0 or more, not '-5'; ignored")]
    [InlineData("-screenshot", "-screenshot needs a file path; ignored")]
    [InlineData("-playClip", "-playClip needs a clip name; ignored")]
    [InlineData("-localServicePort 99999", "-localServicePort needs a whole number from 0 to 65535, not '99999'; ignored")]
    [InlineData("-localServicePort", "-localServicePort needs a whole number from 0 to 65535; ignored")]
    public void A_bad_value_is_a_warning_and_keeps_the_default(string commandLine, string warning)
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            var options = LaunchOptions.Parse(Split(commandLine));

            // Comparing with fresh options checks all compared values at once, so a bad value may
            // not leak into another setting either. This relies on LaunchOptions comparing by
            // value, as these are two instances.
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

    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("-launcherPreview", true, false, true)]
    [InlineData("-messagebox", true, false, true)]
    [InlineData("-worldPreview -frames 10", false, true, true)]
    [InlineData("-WORLDPREVIEW", false, true, true)]
    public void Reads_the_previews(string commandLine, bool launcher, bool world, bool preview)
    {
        var o = LaunchOptions.Parse(Split(commandLine));
        // The first flag joins two options, which is why -messagebox expects true there as well.
        // Preview must be true for either kind of preview.
        Assert.Equal((launcher, world, preview), (o.LauncherPreview || o.ShowMessageBox, o.WorldPreview, o.Preview));
    }

    /// <summary>
    /// State names must match in case, unlike option names: "updatestate" draws a warning although
    /// "UpdateState" is accepted.
    /// </summary>
    [Theory]
    [InlineData("-exitAtState UpdateState", null)]
    [InlineData("-exitAtState ShaderState", null)]
    [InlineData("-exitAtState updatestate", "-exitAtState 'updatestate' is not a launch state (LaunchState, UpdateState, H5LaunchState, ResState, ConfigState, ShaderState); the run will not end by it")]
    [InlineData("-exitAtState Nowhere", "-exitAtState 'Nowhere' is not a launch state (LaunchState, UpdateState, H5LaunchState, ResState, ConfigState, ShaderState); the run will not end by it")]
    public void An_exit_state_that_is_not_a_launch_state_is_a_warning(string commandLine, string? warning)
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            LaunchOptions.Parse(Split(commandLine));

            // The whole list is compared, so a second warning would fail the test just as a
            // missing one would.
            if (warning == null) Assert.Empty(log.Texts(LogKind.Warning));
            else Assert.Equal(new[] { warning }, log.Texts(LogKind.Warning));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-help")]
    [InlineData("-h")]
    [InlineData("-batchmode -H")]
    public void Every_help_spelling_asks_for_the_usage_text(string commandLine) =>
        Assert.True(LaunchOptions.Parse(Split(commandLine)).ShowHelp);

    [Fact]
    public void The_usage_text_names_every_option_the_parser_reads()
    {
        var usage = LaunchOptions.Usage();
        // The test needs the source tree at hand, with the parser at this path.
        var source = File.ReadAllText(Path.Combine(Support.ChildProcess.RepositoryRoot, "src", "App", "LaunchOptions.cs"));
        // Option names are picked out of calls of the form Is(arg, "-fps"), which yields "-fps"
        // with its dash. An option compared in some other way is not seen here, so new ones should
        // keep to this form.
        var parsed = System.Text.RegularExpressions.Regex.Matches(source, "Is\\(arg, \"(-[-A-Za-z]+)\"\\)").Select(m => m.Groups[1].Value).Distinct().ToArray();

        // The lower bound guards the next check, which would pass on an empty list if the pattern
        // stopped matching.
        Assert.True(parsed.Length >= 17, string.Join(" ", parsed));
        Assert.All(parsed, option => Assert.Contains(option, usage));
        Assert.Contains("(default 18640)", usage);
    }

    /// <summary>
    /// Without -fps the quality tier's rate applies, and a tier rate of 0 falls back to 60. An
    /// explicit -fps 0 still wins over a tier of 30, so a given zero must stay distinct from an
    /// option not given.
    /// </summary>
    [Theory]
    [InlineData("", 30, 30)]
    [InlineData("", 0, 60)]
    [InlineData("-fps 10", 30, 10)]
    [InlineData("-fps 0", 30, 0)]
    [InlineData("-fps 120", 0, 120)]
    public void An_explicit_frame_rate_wins_over_the_quality_tier(string commandLine, int qualityRate, int expected)
    {
        var host = LaunchOptions.Parse(Split(commandLine)).ToHostOptions();

        Assert.Equal(expected, host.FrameRateWith(qualityRate));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("-showFps", true)]
    [InlineData("-SHOWFPS -frames 2", true)]
    public void The_frame_rate_counter_shows_only_when_asked(string commandLine, bool shown) =>
        Assert.Equal(shown, LaunchOptions.Parse(Split(commandLine)).ShowFps);

    [Fact]
    public void Host_options_carry_the_run_settings()
    {
        var host = LaunchOptions.Parse(Split("-frames 9 -fps 24 -screenshot a.png")).ToHostOptions();

        Assert.Equal(9, host.MaxFrames);
        Assert.Equal(24, host.TargetFrameRate);
        Assert.Equal("a.png", host.ScreenshotPath);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all, not one empty argument. Quotes are
    /// not understood, so a value in these tests cannot contain a space.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
