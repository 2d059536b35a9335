/*
 * Checks the frame rate that GameDebugger samples once per update interval, stepping the loop with
 * fixed frame times and destroying the shared instance after each test.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Device;

namespace Client.Tests.Scripts.Framework.Base;

public sealed class GameDebuggerTests : ClientTestBase
{
    protected override void TearDown() => GameDebugger.DestroyInstance();

    [Fact]
    public void SamplesTheFrameRateOverEachInterval()
    {
        var debugger = GameDebugger.GetInstance();

        Loop.StepFrames(30, 1f / 30f);

        Assert.Equal(30f, debugger.Fps, 1);
        Assert.Equal(Screen.Height - 150, debugger.VersionRect.Y);
        Assert.Equal(35, debugger.VersionRect.X);
    }

    [Fact]
    public void ALongerIntervalSamplesLessOften()
    {
        var debugger = GameDebugger.GetInstance();
        debugger.updateInterval = 1f;

        // 20 frames of 0.02 s make 0.4 s, short of the 1 s interval, so Fps is still 0; 40 more
        // reach 1.2 s and give one sample near 50.
        Loop.StepFrames(20, 0.02f);
        Assert.Equal(0f, debugger.Fps);

        Loop.StepFrames(40, 0.02f);
        Assert.InRange(debugger.Fps, 49f, 52f);
    }
}
