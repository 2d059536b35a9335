/*
 * Checks the bridge from raylib's native trace log to the engine log: one test sends real lines
 * through raylib with a recording sink attached, the other checks the level mapping on its own.
 */
using Engine.Logging;
using Engine.Raylib.Hosting;
using Raylib_cs;

namespace App.Tests;

public class RaylibTraceLogTests : AppTestBase
{
    [Fact]
    public void Raylib_lines_reach_the_engine_log_at_their_levels_and_only_warnings_and_errors_by_default()
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            RaylibTraceLog.Install();

            Raylib.TraceLog(TraceLogLevel.Info, "probe info");
            Raylib.TraceLog(TraceLogLevel.Warning, "probe warning");
            Raylib.TraceLog(TraceLogLevel.Error, "probe error");

            // Filtering on "probe" keeps out lines logged by anything else. Comparing whole lists
            // also proves that the line arrives once, at this kind only, and with the "raylib: "
            // prefix.
            Assert.Equal(new[] { "raylib: probe warning" }, log.Texts(LogKind.Warning).Where(t => t.Contains("probe")));
            Assert.Equal(new[] { "raylib: probe error" }, log.Texts(LogKind.Error).Where(t => t.Contains("probe")));
            Assert.DoesNotContain(log.Texts(LogKind.Info), t => t.Contains("probe"));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// Six levels fold into three kinds: Trace and Debug join Info, and Fatal joins Error. Info
    /// lines thus have a kind even though the default threshold drops them.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Trace, LogKind.Info)]
    [InlineData(TraceLogLevel.Debug, LogKind.Info)]
    [InlineData(TraceLogLevel.Info, LogKind.Info)]
    [InlineData(TraceLogLevel.Warning, LogKind.Warning)]
    [InlineData(TraceLogLevel.Error, LogKind.Error)]
    [InlineData(TraceLogLevel.Fatal, LogKind.Error)]
    public void Levels_map_to_engine_log_kinds(TraceLogLevel level, LogKind kind) =>
        Assert.Equal(kind, RaylibTraceLog.KindOf((int)level));
}
