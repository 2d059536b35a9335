/*
 * Tests routines: enumerators started on a component and resumed by the loop according to what
 * they yield. Host owns the routines, WaitThen wraps one wait and records a name in _trace when it
 * resumes, and FramesUntilDone steps the loop until a handle finishes. The tests cover timed,
 * fixed-step, end-of-frame, nested and operation waits, then how routines end through stopping,
 * their owner or an exception.
 */
using System.Collections;
using Engine.Routines;
using Engine.Scene;

namespace Engine.Tests.Routines;

public class RoutineTests : EngineFixture
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// An operation finished by hand, so a test decides in which frame the wait can end.
    /// </summary>
    private sealed class Op : IAsyncWait
    {
        public bool IsDone { get; set; }
    }

    private readonly Host _host;
    private readonly List<string> _trace = new();

    public RoutineTests()
    {
        // Matches the 0.1 s frames used below, and makes two 0.05 s frames add up to one fixed
        // step.
        Loop.Time.FixedDeltaTime = 0.1f;
        _host = new SceneObject("host").AddComponent<Host>();
    }

    private IEnumerator WaitThen(object? wait, string name = "done")
    {
        yield return wait;
        _trace.Add(name);
    }

    /// <summary>
    /// Gives the 1-based count of 0.1 s frames needed, or -1 if the routine is still running after
    /// max frames, so a stuck routine fails a comparison and does not hang the run.
    /// </summary>
    private int FramesUntilDone(RoutineHandle h, int max = 1000)
    {
        for (var i = 1; i <= max; i++)
        {
            Loop.Step(0.1f);
            if (h.IsDone) return i;
        }
        return -1;
    }

    /// <summary>
    /// A wait ends on the first frame whose elapsed time reaches it: 0.25 s is passed at 0.3 s,
    /// frame 3. Zero and negative waits still cost one frame, as they are not resumed inside
    /// StartRoutine.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 3)]
    [InlineData(1f, 10)]
    public void TimedWaitsResumeOnTheFirstFrameAtOrPastTheirEnd(float seconds, int frames)
    {
        var h = _host.StartRoutine(WaitThen(new WaitSeconds(seconds)));
        Assert.Equal(frames, FramesUntilDone(h));
    }

    [Fact]
    public void GameTimeWaitsPauseWithTheTimeScaleAndRealTimeWaitsDoNot()
    {
        // Scaled time stands still, yet the real-time wait still counts the 0.1 s given to each
        // step and ends on frame 3.
        Loop.Time.TimeScale = 0;
        var game = _host.StartRoutine(WaitThen(new WaitSeconds(0.3f), "game"));
        var real = _host.StartRoutine(WaitThen(new WaitRealSeconds(0.3f), "real"));
        Assert.Equal(3, FramesUntilDone(real));
        Assert.False(game.IsDone);
    }

    [Fact]
    public void OneSharedWaitObjectServesManyRoutines()
    {
        // The end time has to belong to each routine and not to the wait object. The first starts
        // at 0 s and ends at 0.2 s; the second starts at 0.1 s and ends at 0.3 s.
        var shared = new WaitSeconds(0.2f);
        var first = _host.StartRoutine(WaitThen(shared, "first"));
        Loop.Step(0.1f);
        var second = _host.StartRoutine(WaitThen(shared, "second"));
        Loop.Step(0.1f);
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Loop.Step(0.1f);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void YieldingAnEnumeratorRunsItAsItsOwnRoutineAndWaitsForIt()
    {
        IEnumerator Inner()
        {
            _trace.Add("inner1");
            yield return null;
            _trace.Add("inner2");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            _trace.Add("outer");
        }

        var h = _host.StartRoutine(Outer());
        // No frame has run yet: StartRoutine runs the body up to its first real wait, and that
        // includes the start of a yielded enumerator.
        Assert.Equal(new[] { "inner1" }, _trace);
        FramesUntilDone(h);
        Assert.Equal(new[] { "inner1", "inner2", "outer" }, _trace);
    }

    [Fact]
    public void AsyncOperationsAndHandlesAreWaitedOn()
    {
        var op = new Op();
        var onOp = _host.StartRoutine(WaitThen(op, "op"));
        // Waits on the first routine's handle, forming a chain in which "handle" can only follow
        // "op".
        var onHandle = _host.StartRoutine(WaitThen(onOp, "handle"));
        Loop.StepFrames(3);
        Assert.Empty(_trace);
        op.IsDone = true;
        Loop.StepFrames(3);
        Assert.Equal(new[] { "op", "handle" }, _trace);
        Assert.True(onHandle.IsDone);
    }

    /// <summary>
    /// Stopping disposes of the body, so its finally block runs although the code after the yield
    /// does not.
    /// </summary>
    [Fact]
    public void StoppedRoutinesNeverResumeAndRunTheirFinallyBlocks()
    {
        IEnumerator Body()
        {
            try
            {
                yield return null;
                _trace.Add("resumed");
            }
            finally
            {
                _trace.Add("finally");
            }
        }

        var a = _host.StartRoutine(Body());
        var b = _host.StartRoutine(Body());
        _host.StopRoutine(a);
        Loop.Step();
        Assert.True(a.WasStopped);
        // The first "finally" is from the stopped routine; "resumed" and the second "finally" come
        // from b, which ran to its end.
        Assert.Equal(new[] { "finally", "resumed", "finally" }, _trace);
        Assert.True(b.IsDone && !b.WasStopped);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stopAll")]
    public void RoutinesEndWithTheirOwner(string how)
    {
        var h = _host.StartRoutine(WaitThen(new WaitSeconds(1)));
        switch (how)
        {
            case "destroy": SceneObject.Destroy(_host.SceneObject); break;
            case "deactivate": _host.SceneObject.SetActive(false); break;
            default: _host.StopAllRoutines(); break;
        }
        // Two seconds pass, twice the wait, so an empty trace means the routine was ended and not
        // merely late.
        Loop.StepFrames(20, 0.1f);
        Assert.True(h.IsDone);
        Assert.True(h.WasStopped);
        Assert.Empty(_trace);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndReturnsAFinishedHandle()
    {
        // A refused start still returns a handle, already finished, so callers can test IsDone
        // without a null check.
        _host.SceneObject.SetActive(false);
        var h = _host.StartRoutine(WaitThen(null));
        Assert.True(h.IsDone);
        Assert.Single(Log.Texts(Engine.Logging.LogKind.Error));
    }

    /// <summary>
    /// FrameCount still reads 0 in the end-of-frame phase of the first step. The second wait is
    /// made inside that phase and must not be served by it again, hence frame 1.
    /// </summary>
    [Fact]
    public void EndOfFrameYieldedFromTheEndOfFramePhaseWaitsForTheNextFrame()
    {
        IEnumerator Body()
        {
            yield return WaitEndOfFrame.Instance;
            _trace.Add("eof1@" + Loop.Time.FrameCount);
            yield return WaitEndOfFrame.Instance;
            _trace.Add("eof2@" + Loop.Time.FrameCount);
        }

        _host.StartRoutine(Body());
        Loop.StepFrames(2);
        Assert.Equal(new[] { "eof1@0", "eof2@1" }, _trace);
    }

    [Fact]
    public void ARoutineThatThrowsEndsAndIsReported()
    {
        IEnumerator Body()
        {
            // Puts the throw inside Loop.Step, not inside StartRoutine, so the loop is what has to
            // catch and log it.
            yield return null;
            throw new FormatException("bad step");
        }

        var h = _host.StartRoutine(Body());
        Loop.Step();
        Assert.True(h.IsDone);
        Assert.Contains("FormatException: bad step", Log.Texts(Engine.Logging.LogKind.Exception));
    }

    [Fact]
    public void FixedStepWaitsResumeAfterTheNextFixedStep()
    {
        var h = _host.StartRoutine(WaitThen(WaitFixedStep.Instance));
        // Half a fixed step has built up, so no fixed step runs; the next 0.05 s completes 0.1 s
        // and releases the wait.
        Loop.Step(0.05f);
        Assert.False(h.IsDone);
        Loop.Step(0.05f);
        Assert.True(h.IsDone);
    }
}
