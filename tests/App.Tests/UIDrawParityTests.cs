using App.Tests.Support;
using Engine.Hosting;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.UI;

namespace App.Tests;

/// <summary>The boot scene's UI, drawn by a headless run and by a window run, is the same list of draw calls.</summary>
public class UIDrawParityTests : AppTestBase
{
    /// <summary>The window host, with a recorder attached to the UI draw stage beside the window's own drawer.</summary>
    private sealed class RecordedWindow : IFrameHost, IDisposable
    {
        private readonly RaylibHost _window;

        public RecordedWindow(RaylibHost window) => _window = window;

        public RecordingDrawTarget Target { get; } = new();

        public int WindowDrawCalls { get; private set; }

        public void Run(EngineLoop loop, HostOptions options)
        {
            using var recorder = UIDrawer.Attach(loop, Target);
            loop.Attach(FrameStage.EndOfFrame, () => WindowDrawCalls = _window.Canvases?.LastDrawCalls ?? -1);
            StepClockEachFrame(loop);
            _window.Run(loop, options);
        }

        public void Dispose() => _window.Dispose();
    }

    /// <summary>
    /// Moves the run's manual clock by one 60 Hz frame before each frame reads it, so timed waits of the launch (a
    /// retry while the service comes up) end in both runs alike and nothing sleeps.
    /// </summary>
    private static void StepClockEachFrame(EngineLoop loop) =>
        loop.Attach(FrameStage.Time, () => ((ManualClock)loop.Clock).Advance(1f / 60f), order: -1);

    /// <summary>The headless host on a screen of the window's size (a headless run keeps 1920x1080 otherwise).</summary>
    private sealed class HeadlessAtWindowSize : IFrameHost
    {
        public HeadlessHost Headless { get; } = new();

        public void Run(EngineLoop loop, HostOptions options)
        {
            loop.SetSurfaceSize(options.WindowWidth, options.WindowHeight);
            StepClockEachFrame(loop);
            Headless.Run(loop, options);
        }
    }

    /// <summary>Each run starts its own configuration service on a free port, so no other process's service (another
    /// test run on the same machine) answers it; the frame cap ends a launch that stalls. Both runs end in the frame
    /// the resource check starts, whose form is the same however many frames the replies took.</summary>
    private static string[] Args() =>
        new[] { "-exitAtState", "ResState", "-frames", "5000", "-fps", "0", "-localServicePort", TestPorts.Free().ToString() };

    [WindowFact]
    public void A_headless_run_draws_the_same_ui_as_a_window_run()
    {
        var headlessHost = new HeadlessAtWindowSize();
        using (var launcher = new AppLauncher(new ManualClock(), (HostOptions _, out string failure) =>
               {
                   failure = "";
                   return headlessHost;
               }))
        {
            Assert.Equal(0, launcher.Run(Args()));
        }
        var headless = headlessHost.Headless.UITarget;

        RecordedWindow? window = null;
        using (var launcher = new AppLauncher(new ManualClock(), (HostOptions options, out string failure) =>
               {
                   var host = RaylibHost.TryCreate(options, out failure);
                   return window = host == null ? null : new RecordedWindow(host);
                }))
        {
            Assert.Equal(0, launcher.Run(Args()));
        }

        Assert.NotNull(window);
        var windowCalls = window.Target.Calls;
        Assert.Equal(windowCalls.Count, window.WindowDrawCalls + windowCalls.Count(c => c.Kind == "clip"));
        Assert.NotEmpty(headless.GlyphText());
        Assert.Equal(window.Target.GlyphText(), headless.GlyphText());
        // Glyph boxes come from the text measurer: the window's faces there, fixed advances headless.
        Assert.Equal(Comparable(windowCalls), Comparable(headless.Calls));
    }

    private static List<RecordingDrawTarget.Call> Comparable(IEnumerable<RecordingDrawTarget.Call> calls) =>
        calls.Select(c => c.Kind == "glyph" ? c with { Rect = default } : c).ToList();
}
