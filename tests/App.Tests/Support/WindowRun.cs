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
        if (sink != null) EngineLog.AddSink(sink);
        try
        {
            using var launcher = new AppLauncher();
            Assert.Equal(0, launcher.Run([.. args, "-screenshot", shot, "-localServicePort", TestPorts.Free().ToString()]));
        }
        finally
        {
            if (sink != null) EngineLog.RemoveSink(sink);
        }
        Assert.True(File.Exists(shot), "no screenshot was written (no window?)");
        return PngImage.Read(shot);
    }
}
