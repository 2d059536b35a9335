/*
 * Pins what one engine frame runs and in which order. Recorder components, attached delegates and
 * routines add names to the shared Calls list, and the tests step the loop and compare the list
 * with the expected order. Because the list is static, the constructor clears it before each test,
 * and tests clear it again when their setup has already added entries. Other tests cover errors,
 * allocation, time and work posted to the main thread.
 */
using System.Collections;
using Engine.Loop;
using Engine.Routines;
using Engine.Scene;

namespace Engine.Tests.Loop;

public class FrameOrderTests : EngineFixture
{
    /// <summary>
    /// Static so that the nested components and the routine can reach it without a reference to the
    /// test. This works because xUnit runs the tests of one class one after another.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Can only be set once AddComponent has returned, so the create and enable hooks record an
        /// empty tag.
        /// </summary>
        public string Tag = "";

        protected override void OnCreate() => Calls.Add(Tag + ".create");
        protected override void OnEnable() => Calls.Add(Tag + ".enable");
        protected override void OnFirstFrame() => Calls.Add(Tag + ".first");
        protected override void OnFixedUpdate() => Calls.Add(Tag + ".fixed");
        protected override void OnUpdate() => Calls.Add(Tag + ".update");
        protected override void OnLateUpdate() => Calls.Add(Tag + ".late");
        protected override void OnDisable() => Calls.Add(Tag + ".disable");
        protected override void OnDestroyed() => Calls.Add(Tag + ".destroyed");
    }

    /// <summary>
    /// Has no hooks, so it can host routines without adding entries of its own.
    /// </summary>
    private sealed class Plain : Component
    {
    }

    /// <summary>
    /// Records step1 when started and step2 when the given wait ends, so the place of step2 in the
    /// list shows which stage resumed it.
    /// </summary>
    private static IEnumerator Routine(string name, object? wait)
    {
        Calls.Add(name + ".step1");
        yield return wait;
        Calls.Add(name + ".step2");
    }

    public FrameOrderTests() => Calls.Clear();

    [Fact]
    public void OneFrameRunsItsStagesInTheDocumentedOrder()
    {
        var obj = new SceneObject("a");
        var rec = obj.AddComponent<Recorder>();
        rec.Tag = "a";
        Assert.Equal(new[] { ".create", ".enable" }, Calls); // hooks ran before the tag was set
        Calls.Clear();

        // Work attached after each stage's own work names the stage; one fixed step runs in a 0.02 s frame.
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            var name = stage.ToString();
            // The name is declared inside the loop, so each delegate keeps its own stage name.
            Loop.Attach(stage, () => Calls.Add(name));
        }
        var host = obj.AddComponent<Plain>();
        // Each routine runs up to its first yield inside StartRoutine. The clear below removes
        // those step1 entries and leaves only the resumptions to be seen.
        host.StartRoutine(Routine("next", null));
        host.StartRoutine(Routine("eof", WaitEndOfFrame.Instance));
        host.StartRoutine(Routine("fixed", WaitFixedStep.Instance));
        Calls.Clear();
        // Destroying only queues the object: its hooks still run for the whole frame, and disable
        // and destroyed come in the Destroys stage.
        SceneObject.Destroy(obj);

        Loop.Step(0.02f);

        Assert.Equal(new[]
        {
            "Time",
            "PostedWork",
            "Input",
            "a.first", "FirstFrame",
            "a.fixed", "FixedUpdate",
            "Physics",
            "fixed.step2", "FixedRoutines",
            "a.update", "Update",
            "next.step2", "Routines",
            "Animation",
            "a.late", "LateUpdate",
            "Audio",
            "Layout",
            "Render",
            "UIDraw",
            "eof.step2", "EndOfFrame",
            "a.disable", "a.destroyed", "Destroys",
        }, Calls);
        // Only bare stage names parse as FrameStage, so this counts the markers and fails if a
        // stage was added that the frame does not run.
        Assert.Equal(Enum.GetValues<FrameStage>().Length, Calls.Count(c => Enum.TryParse<FrameStage>(c, out _)));
        Assert.Equal(1, Loop.Time.FrameCount);
    }

    /// <summary>A subsystem in the shape of a physics world: a step per fixed step, and one pass after the late hooks.</summary>
    private sealed class StepCounter
    {
        /// <summary>
        /// Held in a field so that Detach can be given the same delegate that Attach received.
        /// </summary>
        public readonly Action Step;
        public readonly Action AfterLate;

        public StepCounter()
        {
            Step = () => Calls.Add("physics.step");
            AfterLate = () => Calls.Add("physics.triggers");
        }
    }

    [Fact]
    public void AttachedSubsystemsRunAtTheirStageAndOrder()
    {
        // With a step of 0.01, the 0.02 s frame below holds two fixed steps, and each runs the
        // hooks first and physics after them.
        Loop.Time.FixedDeltaTime = 0.01f;
        var rec = new SceneObject("a").AddComponent<Recorder>();
        rec.Tag = "a";
        var physics = new StepCounter();
        Loop.Attach(FrameStage.Physics, physics.Step);
        // Order places work around the component hooks: -1 runs before a.late, 0 after it, and 10
        // after that.
        Loop.Attach(FrameStage.LateUpdate, physics.AfterLate, order: 10);
        Loop.Attach(FrameStage.LateUpdate, () => Calls.Add("late.0"));
        Loop.Attach(FrameStage.LateUpdate, () => Calls.Add("late.before"), order: -1);
        Loop.Attach(FrameStage.Animation, () => Calls.Add("animator"));
        Loop.Step(0.01f); // the first frame's first-frame hooks are not under test
        Calls.Clear();

        Loop.Step(0.02f);

        Assert.Equal(new[]
        {
            "a.fixed", "physics.step",
            "a.fixed", "physics.step",
            "a.update",
            "animator",
            "late.before", "a.late", "late.0", "physics.triggers",
        }, Calls);

        // Detach returns whether it found the delegate, so the second call gives false.
        Assert.True(Loop.Detach(FrameStage.Physics, physics.Step));
        Assert.False(Loop.Detach(FrameStage.Physics, physics.Step));
        Calls.Clear();
        Loop.Step(0.01f);
        Assert.DoesNotContain("physics.step", Calls);
        Assert.Contains("physics.triggers", Calls);
    }

    [Fact]
    public void WorkAttachedOrDetachedWhileItsStageRunsTakesEffectNextTime()
    {
        Action? second = null;
        // Assigned before the lambda because the lambda names itself. It reads both variables when
        // it runs, by which time second is set as well.
        Action first = null!;
        first = () =>
        {
            Calls.Add("first");
            Loop.Detach(FrameStage.Update, first);
            Loop.Attach(FrameStage.Update, second!);
        };
        second = () => Calls.Add("second");
        Loop.Attach(FrameStage.Update, first);
        Loop.Attach(FrameStage.Update, () => Calls.Add("third"));

        Loop.Step();
        // Removing first during the stage must not make the loop skip third, and second must wait
        // although it was attached before the stage ended.
        Assert.Equal(new[] { "first", "third" }, Calls);
        Calls.Clear();
        Loop.Step();
        // Work added during the stage goes to the end of its order, so second now follows third.
        Assert.Equal(new[] { "third", "second" }, Calls);
    }

    [Fact]
    public void AnAttachedThrowIsReportedAndTheStageGoesOn()
    {
        // The exception is logged as type and message, and the next delegate of the same stage
        // still runs.
        Loop.Attach(FrameStage.Audio, () => throw new InvalidOperationException("mixer"));
        Loop.Attach(FrameStage.Audio, () => Calls.Add("after"));

        Loop.Step();

        Assert.Equal(new[] { "after" }, Calls);
        Assert.Equal("InvalidOperationException: mixer", Assert.Single(Log.Entries, e => e.Kind == Engine.Logging.LogKind.Exception).Text);
    }

    [Fact]
    public void ASteadyFrameWithAttachedWorkAllocatesNothing()
    {
        var count = 0;
        Action tick = () => count++;
        foreach (var stage in Enum.GetValues<FrameStage>()) Loop.Attach(stage, tick);
        var hooks = new SceneObject("a").AddComponent<Counter>();
        // These frames let one-time work finish before the measurement starts. They also count
        // towards the 13 updates expected below.
        Loop.StepFrames(3);

        // The counter covers this thread only, so allocations made by other threads cannot disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Loop.StepFrames(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Only a lower bound, since the warm-up frames count too and the fixed stages run as often
        // as steps fit in a frame. It proves that the attached work really ran.
        Assert.True(count > 10 * 15);
        Assert.Equal(13, hooks.Updates);
    }

    /// <summary>
    /// The fixed and late hooks are overridden so that they too run in the measured frames, but
    /// they add 0, which leaves Updates counting OnUpdate alone.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;

        protected override void OnFixedUpdate() => Updates += 0;
        protected override void OnUpdate() => Updates++;
        protected override void OnLateUpdate() => Updates += 0;
    }

    [Fact]
    public void RoutineFirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        var host = new SceneObject("h").AddComponent<Plain>();
        // A null wait resumes in the next frame. IsDone turns true when the iterator ends, and
        // WasStopped stays false because nothing cut it short.
        var handle = host.StartRoutine(Routine("r", null));
        Assert.Equal(new[] { "r.step1" }, Calls);
        Assert.False(handle.IsDone);
        Loop.Step();
        Assert.Equal(new[] { "r.step1", "r.step2" }, Calls);
        Assert.True(handle.IsDone);
        Assert.False(handle.WasStopped);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsOnTheNextFrame()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        Loop.Step();
        Assert.NotNull(spawner.Spawned);
        Assert.DoesNotContain("child.update", Calls);
        Loop.Step();
        // The filter leaves out the child's other hooks, so this pins only that its first-frame
        // hook and first update both fall in the second frame, in that order.
        Assert.Equal(new[] { "child.first", "child.update" }, Calls.Where(c => c is "child.first" or "child.update"));
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned;

        protected override void OnUpdate()
        {
            // Without this check the second frame would create another child and replace the one
            // under test.
            if (Spawned != null) return;
            Spawned = new SceneObject("child").AddComponent<Recorder>();
            Spawned.Tag = "child";
        }
    }

    [Fact]
    public void HookExceptionsAreReportedAndTheFrameGoesOn()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        var rec = new SceneObject("good").AddComponent<Recorder>();
        rec.Tag = "good";
        Loop.Step();
        Assert.Contains("good.update", Calls);
        // Exactly one exception entry may appear, and its stack trace must name the component type
        // so that the failing hook can be found.
        var entry = Assert.Single(Log.Entries, e => e.Kind == Engine.Logging.LogKind.Exception);
        Assert.Equal("InvalidOperationException: boom", entry.Text);
        Assert.Contains(nameof(Thrower), entry.StackTrace);
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DisabledComponentsAndInactiveObjectsGetNoFrameHooks()
    {
        // A step of 0 means no fixed steps run, so the expected list has no a.fixed entries.
        Loop.Time.FixedDeltaTime = 0;
        var a = new SceneObject("a");
        var rec = a.AddComponent<Recorder>();
        rec.Tag = "a";
        Loop.Step();
        Calls.Clear();

        rec.Enabled = false;
        Loop.Step();
        rec.Enabled = true;
        a.SetActive(false);
        Loop.Step();
        a.SetActive(true);
        Loop.Step();

        // The first two frames add nothing beyond the disable and enable calls made between them.
        // Only the last one runs update and late, and a.first does not come back, because it ran
        // before the list was cleared.
        Assert.Equal(new[] { "a.disable", "a.enable", "a.disable", "a.enable", "a.update", "a.late" }, Calls);
    }

    [Fact]
    public void TimeScaleScalesGameTimeButNotRealTime()
    {
        // At half scale a 0.1 s frame moves game time by 0.05 s, while the unscaled values keep
        // the full 0.1 s.
        Loop.Time.TimeScale = 0.5f;
        Loop.Step(0.1f);
        Assert.Equal(0.05f, Loop.Time.DeltaTime, 5);
        Assert.Equal(0.1f, Loop.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.1, Loop.Time.RealtimeSinceStartup, 6);
        Assert.Equal(0.05, Loop.Time.GameTime, 5);
    }

    [Fact]
    public void LongFramesAreCappedAtTheMaximumDelta()
    {
        Loop.Step(2f);
        Assert.Equal(Loop.Time.MaximumDeltaTime, Loop.Time.DeltaTime, 5);
    }

    [Fact]
    public void PostedMainThreadWorkRunsAtTheStartOfTheNextFrame()
    {
        var ran = 0;
        // Post only queues the work, even when called from the test's own thread, so the counter
        // stays 0 until the next step.
        Loop.MainThread.Post(() => ran++);
        Assert.Equal(0, ran);
        Loop.Step();
        Assert.Equal(1, ran);
    }
}
