using System.Collections;
using Engine.Loop;
using Engine.Routines;
using Engine.Scene;

namespace Engine.Tests.Loop;

public class FrameOrderTests : EngineFixture
{
    private static readonly List<string> Calls = new();

    private sealed class Recorder : Component
    {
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

    private sealed class Plain : Component
    {
    }

    private static IEnumerator Routine(string name, object? wait)
    {
        Calls.Add(name + ".step1");
        yield return wait;
        Calls.Add(name + ".step2");
    }

    public FrameOrderTests() => Calls.Clear();

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        var obj = new SceneObject("a");
        var rec = obj.AddComponent<Recorder>();
        rec.Tag = "a";
        Assert.Equal(new[] { ".create", ".enable" }, Calls); // hooks ran before the tag was set
        Calls.Clear();

        Loop.AddPhaseCallback(FramePhase.Input, () => Calls.Add("input"));
        Loop.AddPhaseCallback(FramePhase.Layout, () => Calls.Add("layout"));
        Loop.AddPhaseCallback(FramePhase.Render, () => Calls.Add("render"));
        var host = obj.AddComponent<Plain>();
        host.StartRoutine(Routine("next", null));
        host.StartRoutine(Routine("eof", WaitEndOfFrame.Instance));
        host.StartRoutine(Routine("fixed", WaitFixedStep.Instance));
        Calls.Clear();
        SceneObject.Destroy(obj);

        Loop.Step(0.02f);

        Assert.Equal(new[]
        {
            "input",
            "a.first",
            "a.fixed", "fixed.step2",
            "a.update",
            "next.step2",
            "a.late",
            "layout", "render",
            "eof.step2",
            "a.disable", "a.destroyed",
        }, Calls);
        Assert.Equal(1, Loop.Time.FrameCount);
    }

    [Fact]
    public void RoutineFirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        var host = new SceneObject("h").AddComponent<Plain>();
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
        Assert.Equal(new[] { "child.first", "child.update" }, Calls.Where(c => c is "child.first" or "child.update"));
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned;

        protected override void OnUpdate()
        {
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

        Assert.Equal(new[] { "a.disable", "a.enable", "a.disable", "a.enable", "a.update", "a.late" }, Calls);
    }

    [Fact]
    public void TimeScaleScalesGameTimeButNotRealTime()
    {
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
        Loop.MainThread.Post(() => ran++);
        Assert.Equal(0, ran);
        Loop.Step();
        Assert.Equal(1, ran);
    }
}
