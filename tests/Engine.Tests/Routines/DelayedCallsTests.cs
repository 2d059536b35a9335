/*
 * Tests delayed calls: component methods scheduled by name with a delay in scaled game time.
 * Caller and Waiter write to one shared _journal, and Run raises _step before each Loop.Step, so
 * an entry such as "Ping@3" tells which frame ran the call. A test schedules its calls, steps the
 * loop and then compares the journal, whose order also shows what ran first within a frame.
 */
using System.Collections;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;

namespace Engine.Tests.Routines;

public sealed class DelayedCallsTests : EngineFixture
{
    private readonly List<string> _journal = new();
    private int _step;

    private sealed class Caller : Component
    {
        public List<string> Journal = null!;
        public Func<int> Step = null!;

        /// <summary>
        /// Private, so the scenarios also prove that lookup by name reaches non-public methods.
        /// </summary>
        private void Ping() => Journal.Add($"Ping@{Step()}");

        public void Pong() => Journal.Add($"Pong@{Step()}");

        /// <summary>
        /// Schedules another call while the pending calls are being run, to show whether a zero
        /// delay can run again in the same frame.
        /// </summary>
        private void Again()
        {
            Journal.Add($"Again@{Step()}");
            Invoke(nameof(Ping), 0f);
        }

        protected override void OnUpdate() => Journal.Add($"update@{Step()}");
    }

    private sealed class Waiter : Component
    {
        public List<string> Journal = null!;

        public IEnumerator Wait()
        {
            yield return new WaitSeconds(0.2f);
            Journal.Add("routine");
        }
    }

    private Caller NewCaller(string name = "caller")
    {
        return new SceneObject(name).AddComponent<Caller>(c =>
        {
            c.Journal = _journal;
            // The lambda reads the field when a call runs, not when the caller is built, so later
            // increments in Run are seen.
            c.Step = () => _step;
        });
    }

    /// <summary>
    /// Drops the per-frame "update" entries, leaving the delayed calls in the order they ran.
    /// </summary>
    private IEnumerable<string> Calls => _journal.Where(j => !j.StartsWith("update", StringComparison.Ordinal));

    private void Run(int steps, float dt)
    {
        for (var i = 0; i < steps; i++)
        {
            _step++;
            Loop.Step(dt);
        }
    }

    /// <summary>
    /// Every scenario runs five frames of 0.2 s. A call runs on the first frame at or past its due
    /// time: 0.5 s is passed at 0.6 s, so Ping lands on step 3.
    /// </summary>
    [Theory]
    [InlineData("0 s", new[] { "Ping@1" })]
    [InlineData("0.5 s over 0.2 s frames", new[] { "Ping@3" })]
    [InlineData("twice", new[] { "Ping@1", "Pong@1", "Ping@1" })]
    [InlineData("ties in scheduling order", new[] { "Pong@2", "Ping@2" })]
    [InlineData("cancel by name", new[] { "Pong@1" })]
    [InlineData("cancel all", new string[0])]
    [InlineData("destroyed owner", new string[0])]
    [InlineData("destroyed object", new string[0])]
    [InlineData("disabled and inactive", new[] { "Ping@1" })]
    [InlineData("time scale 0", new[] { "Pong@1" })]
    [InlineData("0 s from inside a call", new[] { "Again@1", "Ping@2" })]
    public void DelayedCallsRunWhenDueOnScaledTime(string scenario, string[] expected)
    {
        var c = NewCaller();
        switch (scenario)
        {
            case "0 s": c.Invoke("Ping", 0f); break;
            case "0.5 s over 0.2 s frames": c.Invoke("Ping", 0.5f); break;
            // Scheduling a name again adds a second call and does not replace the first, so Ping
            // runs twice, with Pong between them.
            case "twice": c.Invoke("Ping", 0.2f); c.Invoke("Pong", 0.2f); c.Invoke("Ping", 0.2f); break;
            case "ties in scheduling order": c.Invoke("Pong", 0.4f); c.Invoke("Ping", 0.4f); break;
            case "cancel by name": c.Invoke("Ping", 0.2f); c.Invoke("Pong", 0.2f); c.CancelInvoke("Ping"); break;
            case "cancel all": c.Invoke("Ping", 0.2f); c.Invoke("Pong", 0.2f); c.CancelInvoke(); break;
            case "destroyed owner": c.Invoke("Ping", 0.4f); Component.Destroy(c); break;
            case "destroyed object": c.Invoke("Ping", 0.4f); SceneObject.Destroy(c.SceneObject); break;
            // Disabling the component or deactivating its object does not cancel the call; compare
            // the two destroy scenarios, which do.
            case "disabled and inactive": c.Invoke("Ping", 0.1f); c.Enabled = false; c.SceneObject.SetActive(false); break;
            // With time stopped the 0.2 s call never falls due, but a zero delay is due already
            // and still runs.
            case "time scale 0": Loop.Time.TimeScale = 0f; c.Invoke("Ping", 0.2f); c.Invoke("Pong", 0f); break;
            case "0 s from inside a call": c.Invoke("Again", 0f); break;
        }

        Run(5, 0.2f);

        Assert.Equal(expected, Calls);
        // Cancelled calls and those of destroyed owners must leave the queue too, not just be
        // skipped. Only the time scale scenario keeps one entry, its waiting Ping.
        Assert.Equal(0, Loop.DelayedCalls.PendingCount - (scenario == "time scale 0" ? 1 : 0));
    }

    [Fact]
    public void CallsRunAfterThePerFrameHooksAndTheRoutinesResumingInTheSameFrame()
    {
        var c = NewCaller();
        var w = c.SceneObject.AddComponent<Waiter>();
        w.Journal = _journal;
        // Scheduled before the routine starts, so Pong coming last is due to the frame's phases
        // and not to the order of these two lines.
        c.Invoke("Pong", 0.2f);
        w.StartRoutine(w.Wait());

        Run(1, 0.2f);

        Assert.Equal(new[] { "update@1", "routine", "Pong@1" }, _journal);
    }

    [Fact]
    public void IsInvokingSeesPendingCallsByNameUntilTheyRun()
    {
        var c = NewCaller();
        c.Invoke("Ping", 0.3f);

        Assert.True(c.IsInvoking("Ping"));
        Assert.False(c.IsInvoking("Pong"));
        Assert.True(c.IsInvoking());
        // At 0.2 s the 0.3 s call is still pending; the next frame reaches 0.4 s and runs it.
        Run(1, 0.2f);
        Assert.True(c.IsInvoking("Ping"));
        Run(1, 0.2f);
        Assert.False(c.IsInvoking("Ping"));
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void AnUnknownNameLogsOneErrorAndSchedulesNothing()
    {
        var c = NewCaller();

        c.Invoke("NoSuchMethod", 0f);
        // Two frames are run so that an error repeated per frame would break the single-entry
        // comparison below.
        Run(2, 0.2f);

        Assert.Equal(new[] { "Invoke: Caller has no parameterless method 'NoSuchMethod' (caller)" }, Log.Texts(LogKind.Error));
        Assert.False(c.IsInvoking("NoSuchMethod"));
        Assert.Empty(Calls);
    }

    [Fact]
    public void AThrowingCallIsReportedAndTheOthersStillRun()
    {
        var obj = new SceneObject("thrower");
        var t = obj.AddComponent<Thrower>();
        var c = NewCaller();
        // Boom is scheduled ahead of Ping with the same delay, so its exception comes first and
        // Ping must survive it.
        t.Invoke("Boom", 0f);
        c.Invoke("Ping", 0f);

        Run(1, 0.2f);

        Assert.Equal(new[] { "Ping@1" }, Calls);
        Assert.Single(Log.Entries, e => e.Kind == LogKind.Exception);
    }

    private sealed class Thrower : Component
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }
}
