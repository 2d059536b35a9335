using Engine.Logging;

namespace App.Tests.Support;

/// <summary>Runs the client in a real window (under Xvfb in CI) and hands back the screenshot of its last frame.</summary>
public static class WindowRun
{
    /// <summary>
    /// Launches with <paramref name="args"/> plus a screenshot file and a configuration service of the run's own (so
    /// no other process on the default port answers), with <paramref name="sink"/> (if any) hearing the run's log;
    /// the run must exit with 0 and write its screenshot.
    /// </summary>
    public static PngImage Shoot(ILogSink? sink, params string[] args)
    {
        using var temp = new TempDirectory();
        var shot = temp.File("shot.png");
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        if (sink != null) EngineLog.AddSink(sink);
        try
        {
            using var launcher = new AppLauncher();
            Assert.Equal(0, launcher.Run([.. args, "-screenshot", shot, "-localServicePort", TestPorts.Free().ToString()]));
        }
        finally
        {
            if (sink != null) EngineLog.RemoveSink(sink);
            EngineLog.RemoveSink(log);
        }
        // Without a screenshot, the run's warnings and errors say why (a window the display refused, say).
        Assert.True(File.Exists(shot), "no screenshot was written: " + string.Join(" | ", log.Entries
            .Where(e => e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception).Select(e => e.Text).Take(8)));
        return PngImage.Read(shot);
    }
}
