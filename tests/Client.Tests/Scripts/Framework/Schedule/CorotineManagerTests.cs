/*
 * Checks how CorotineManager waits, calls back and tracks routines by name. Tests start a wait
 * with YieldAndCallback, advance simulated time through Loop, and compare the names collected in
 * _calls with those expected. A named routine holds an entry in the manager's map until its wait
 * ends or it is stopped, and RegisteredCount and the error log make that visible. The constructor
 * replaces the manager and then clears the log, so its set-up leaves no lines behind.
 */
using System.Collections;
using Client.Framework;
using Engine.Logging;
using Engine.Routines;

namespace Client.Tests.Framework.Schedule;

public class CorotineManagerTests : ClientFixture
{
    private readonly CorotineManager _manager;
    private readonly List<string> _calls = new();

    public CorotineManagerTests()
    {
        CorotineManager.DestroyInstance();
        _manager = CorotineManager.GetInstance();
        Log.Clear();
    }

    private Action Record(string name) => () => _calls.Add(name);

    private IEnumerable<string> Lines => Log.Entries.Where(e => e.Kind == LogKind.Error).Select(e => StripLine(e.Text));

    /// <summary>
    /// Cuts away the colour tag and the clock time, which changes between runs, so that lines
    /// compare by message alone. The text must hold both markers: "&lt;color=#D40909&gt;10:20:30
    /// [Error] load&lt;/color&gt;" gives "load".
    /// </summary>
    private static string StripLine(string text)
    {
        // "<color=#D40909>HH:mm:ss [Error] text</color>"
        var start = text.IndexOf(" [Error] ", StringComparison.Ordinal) + " [Error] ".Length;
        return text[start..text.LastIndexOf("</color>", StringComparison.Ordinal)];
    }

    [Fact]
    public void NullWaitWithoutNameCallsBackOnTheNextFrameAndLogsNothing()
    {
        _manager.YieldAndCallback(null, Record("cb"), "");
        Assert.Empty(_calls);
        Loop.Step();
        Assert.Equal(new[] { "cb" }, _calls);
        Assert.Empty(Lines);
    }

    [Fact]
    public void NamedRoutineIsRegisteredThenRemovedWhenItsWaitIsOver()
    {
        _manager.YieldAndCallback(new WaitSeconds(0.5f), Record("cb"), "load");
        Assert.Equal(1, _manager.RegisteredCount);
        Loop.StepSeconds(0.5);
        Assert.Equal(new[] { "cb" }, _calls);
        // The entry is gone in the same step that ran the callback, with one log line for the
        // start and one for the automatic removal.
        Assert.Equal(0, _manager.RegisteredCount);
        Assert.Equal(new[] { "开始运行协程：load", "自动移除协程：load" }, Lines);
    }

    [Fact]
    public void ASecondRoutineUnderATakenNameRunsUntrackedAndCannotRemoveTheOwnersEntry()
    {
        _manager.YieldAndCallback(new WaitSeconds(1f), Record("first"), "job");
        // The name is taken, so this routine runs without an entry. When it ends it must leave the
        // entry of "first" alone, or StopCorotine("job") could no longer find that routine.
        _manager.YieldAndCallback(null, Record("second"), "job");
        Loop.Step();
        Assert.Equal(new[] { "second" }, _calls);
        Assert.Equal(1, _manager.RegisteredCount); // the owner's entry stays
        Assert.Contains("job：corotineMap中当前已经存在该key", Lines);

        _manager.StopCorotine("job");
        // Two seconds exceed the owner's one-second wait, so the missing "first" proves it was
        // stopped.
        Loop.StepSeconds(2);
        Assert.Equal(new[] { "second" }, _calls);
    }

    [Fact]
    public void StopCorotineStopsTheNamedRoutineAndTheNameCanBeReusedAtOnce()
    {
        _manager.YieldAndCallback(new WaitSeconds(0.2f), Record("a"), "n");
        _manager.StopCorotine("n");
        // No frame passes between stop and reuse, so the stop must free the name immediately.
        // Otherwise "b" would run untracked.
        _manager.YieldAndCallback(new WaitSeconds(0.2f), Record("b"), "n");
        Loop.StepSeconds(1);
        Assert.Equal(new[] { "b" }, _calls);
        Assert.Contains("手动开始移除协程：n", Lines);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData(null)]
    public void StopCorotineOfAnUnknownNameOnlyLogs(string? name)
    {
        _manager.YieldAndCallback(null, Record("cb"), "other");
        _manager.StopCorotine(name);
        Loop.Step();
        Assert.Equal(new[] { "cb" }, _calls);
        Assert.Contains("手动开始移除协程：" + name, Lines);
    }

    [Fact]
    public void StopAllCorotineCancelsEveryCallbackAndEmptiesTheMap()
    {
        _manager.YieldAndCallback(new WaitSeconds(0.1f), Record("a"), "a");
        // This routine has no name to stop it by, yet StopAllCorotine must cancel it too.
        _manager.YieldAndCallback(null, Record("b"), null);
        _manager.StopAllCorotine();
        Loop.StepSeconds(1);
        Assert.Empty(_calls);
        Assert.Equal(0, _manager.RegisteredCount);
    }

    [Fact]
    public void AnEnumeratorArgumentRunsAsItsOwnRoutineAndSurvivesStopCorotine()
    {
        IEnumerator Work()
        {
            _calls.Add("work1");
            yield return null;
            yield return null;
            _calls.Add("work2");
        }

        _manager.YieldAndCallback(Work(), Record("cb"), "w");
        // The enumerator runs up to its first yield inside YieldAndCallback, before any frame has
        // passed.
        Assert.Equal(new[] { "work1" }, _calls);
        _manager.StopCorotine("w");
        Loop.StepFrames(3);
        // Stopping "w" ends the wait and its callback, but the enumerator goes on to "work2" as a
        // separate routine.
        Assert.Equal(new[] { "work1", "work2" }, _calls);
    }

    [Fact]
    public void EnumeratorArgumentCompletesBeforeTheCallback()
    {
        IEnumerator Work()
        {
            yield return new WaitSeconds(0.1f);
            _calls.Add("work");
        }

        _manager.YieldAndCallback(Work(), Record("cb"), null);
        Loop.StepSeconds(0.5);
        Assert.Equal(new[] { "work", "cb" }, _calls);
    }

    [Fact]
    public void SharedWaitObjectsServeManyRoutines()
    {
        // Three routines wait on one shared object. Each must count its own time, so the object
        // may not store progress: two steps of 0.05 s end all three waits, and Seconds still reads
        // 0.1 afterwards.
        for (var i = 0; i < 3; i++) _manager.YieldAndCallback(FrameworkConstant.wait0dot1s, Record("cb" + i), null);
        _manager.YieldAndCallback(FrameworkConstant.wait0s, Record("zero"), null);
        Assert.Empty(_calls);
        Loop.Step(0.05f);
        Assert.Equal(new[] { "zero" }, _calls);
        Loop.Step(0.05f);
        Assert.Equal(new[] { "zero", "cb0", "cb1", "cb2" }, _calls);
        Assert.Equal(0.1f, FrameworkConstant.wait0dot1s.Seconds);
    }

    [Fact]
    public void DestroyingTheManagerEndsItsRoutinesWithoutCallbacks()
    {
        _manager.YieldAndCallback(new WaitSeconds(0.1f), Record("cb"), "x");
        CorotineManager.DestroyInstance();
        Loop.StepSeconds(1);
        Assert.Empty(_calls);
        // The held reference still answers after the destroy, and reports an empty map.
        Assert.Equal(0, _manager.RegisteredCount);
    }
}
