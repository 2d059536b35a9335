/*
 * Checks the four singleton bases: plain, scene-bound, and their variants keyed by id. The private
 * nested classes count Init and UnInit calls, so tests can tell which way of removal runs the
 * clean-up hook. Plain instances are replaced at once, whereas scene objects that are destroyed
 * stay alive until the next Loop.Step, which is why several tests check before and after a step.
 * The constructor clears static state, since instances and counters would otherwise pass from one
 * test to the next.
 */
using Client.Framework;
using Engine.Logging;
using Engine.Scene;

namespace Client.Tests.Framework.Singleton;

public class SingletonTests : ClientFixture
{
    private sealed class Counter : Singleton<Counter>
    {
        public static int Inits;
        public static int UnInits;
        public Counter? SeenInInit;

        public override void Init()
        {
            Inits++;
            // Asking for the instance from inside Init works only if it was stored before Init
            // ran. Otherwise this call would create another one and recurse.
            SeenInInit = GetInstance();
        }

        public override void UnInit() => UnInits++;
    }

    private sealed class Manager : SceneSingleton<Manager>
    {
        public int Inits;

        public override void Init() => Inits++;
    }

    private sealed class PerId : MultipleSingleton<PerId>
    {
        public static int Inits;
        public static int UnInits;

        public override void Init() => Inits++;

        public override void UnInit() => UnInits++;
    }

    private sealed class Room : MultipleSceneSingleton<Room>
    {
        public int Inits;
        public int UnInits;

        public override void Init() => Inits++;

        public override void UnInit() => UnInits++;
    }

    public SingletonTests()
    {
        Counter.DestroyInstance();
        // Reset after the destroy, because destroying a leftover instance runs UnInit and raises
        // the counter.
        Counter.Inits = Counter.UnInits = 0;
        PerId.ClearAll();
        PerId.Inits = PerId.UnInits = 0;
        Room.ClearAll();
        // Drops the isDS and sceneType values that the id-zero test sets.
        MultipleSingletonConfig.DestroyInstance();
    }

    [Fact]
    public void PlainSingletonIsCreatedOnceAndAnewAfterDestroy()
    {
        Assert.False(Counter.HasInstance());
        // Destroying when nothing exists does nothing: UnInits stays 0.
        Counter.DestroyInstance();
        Assert.Equal(0, Counter.UnInits);

        var a = Counter.GetInstance();
        Assert.Same(a, Counter.instance);
        Assert.Same(a, a.SeenInInit);
        Assert.Equal(1, Counter.Inits);

        Counter.DestroyInstance();
        var b = Counter.GetInstance();
        Assert.NotSame(a, b);
        Assert.Equal((2, 1), (Counter.Inits, Counter.UnInits));
    }

    [Fact]
    public void SceneSingletonIsMadeUnderBootObjWhenItExists()
    {
        // Must exist before the first GetInstance, as the parent is looked up when the manager is
        // created.
        var boot = new SceneObject("BootObj");
        var m = Manager.GetInstance();
        Assert.Equal("Manager", m.SceneObject.Name);
        Assert.Same(boot.Transform, m.Transform.Parent);
        Assert.Equal(1, m.Inits);
        Assert.Same(m, Manager.GetInstance());
        Assert.Same(m, Manager.sIntance);
    }

    [Fact]
    public void SceneSingletonWithoutBootObjStaysARootThatSurvivesSceneLoads()
    {
        var m = Manager.GetInstance();
        Assert.Null(m.Transform.Parent);
        Loop.Scenes.LoadSingle("Other");
        Assert.True(Manager.HasInstance());
        Assert.Same(m, Manager.GetInstance());
    }

    [Fact]
    public void PlacedComponentBecomesTheInstanceAndADuplicateDestroysItself()
    {
        var first = new SceneObject("placed").AddComponent<Manager>();
        var dupObj = new SceneObject("dup");
        var dup = dupObj.AddComponent<Manager>();

        Assert.Same(first, Manager.GetInstance());
        // The duplicate still runs Init before it goes, so Init must not assume that its object is
        // the registered instance.
        Assert.Equal(1, dup.Inits);
        // Destruction is deferred: the duplicate's object lives until the loop steps.
        Assert.True(SceneObject.IsAlive(dupObj));
        Loop.Step();
        Assert.False(SceneObject.IsAlive(dupObj));
        Assert.Same(first, Manager.GetInstance());
    }

    [Fact]
    public void AfterDestroyInstanceANewObjectIsMadeBeforeTheOldOneIsGone()
    {
        var old = Manager.GetInstance();
        Manager.DestroyInstance();
        Assert.False(Manager.HasInstance());
        // The old object is still in the scene here, and its later removal must not clear the
        // newly registered instance.
        var fresh = Manager.GetInstance();
        Assert.NotSame(old, fresh);
        Loop.Step();
        Assert.False(Component.IsAlive(old));
        Assert.Same(fresh, Manager.GetInstance());
    }

    [Fact]
    public void PerIdSingletonCreatesOncePerIdAndOnlyRemoveRunsUnInit()
    {
        var a = PerId.GetInstance(7);
        Assert.Same(a, PerId.GetInstance(7));
        Assert.Equal(7, a.InstanceId);
        Assert.True(a.HaveInstance());
        PerId.GetInstance(8);
        Assert.Equal(2, PerId.Count);

        // An unknown id is ignored, so the UnInits count of 1 below comes from id 7 alone.
        PerId.RemoveInstance(99);
        PerId.RemoveInstance(7);
        Assert.Equal(1, PerId.UnInits);
        Assert.False(a.HaveInstance());
        PerId.ClearAll();
        // ClearAll dropped id 8 without running UnInit, so the counter keeps the value left by
        // RemoveInstance.
        Assert.Equal((0, 1), (PerId.Count, PerId.UnInits));
    }

    [Fact]
    public async Task PerIdLockedSectionsReleaseTheLockWhenInitThrows()
    {
        var thrower = Assert.Throws<InvalidOperationException>(() => Faulty.GetInstance(1));
        Assert.Equal("init failed", thrower.Message);
        Assert.Equal(1, Faulty.Count); // stored before Init ran
        // Read from another thread, because a lock that its owner may enter again would look free
        // on this one. If the lock were still held, the time limit turns the hang into a failure.
        Assert.Equal(1, await Task.Run(() => Faulty.Count).WaitAsync(TimeSpan.FromSeconds(30)));
        Faulty.ClearAll();
    }

    private sealed class Faulty : MultipleSingleton<Faulty>
    {
        public override void Init() => throw new InvalidOperationException("init failed");
    }

    /// <summary>
    /// The object name is type, underscore and id, and a negative id keeps its sign: -5 gives
    /// "Room_-5".
    /// </summary>
    [Theory]
    [InlineData(7L, "Room_7")]
    [InlineData(-5L, "Room_-5")]
    public void PerIdSceneSingletonNamesItsObjectAfterTypeAndId(long id, string name)
    {
        new SceneObject("BootObj");
        var r = Room.GetInstance(id);
        Assert.Equal(name, r.SceneObject.Name);
        Assert.Equal("BootObj", r.Transform.Parent!.Name);
        Assert.Equal(id, r.InstanceId);
        Assert.Same(r, Room.GetInstance(id));
        Assert.Equal(1, r.Inits);
    }

    /// <summary>
    /// Three ways out for an id. DestroyInstance frees it without UnInit, RemoveInstance runs
    /// UnInit and destroys the object, and UnregisterInstance only forgets the instance, whose
    /// component stays alive after a step.
    /// </summary>
    [Fact]
    public void PerIdSceneSingletonRemovalPaths()
    {
        var seven = Room.GetInstance(7);
        Room.DestroyInstance(7);
        Assert.False(Room.HasInstance(7));
        Assert.NotSame(seven, Room.GetInstance(7));
        Assert.Equal(0, seven.UnInits);

        var eight = Room.GetInstance(8);
        Room.RemoveInstance(8);
        Assert.Equal(1, eight.UnInits);
        Loop.Step();
        Assert.False(Component.IsAlive(eight));

        var nine = Room.GetInstance(9);
        Room.UnregisterInstance(9);
        Assert.Contains("注销实例A--------------9", Log.Texts(LogKind.Info));
        Loop.Step();
        Assert.True(Component.IsAlive(nine));
    }

    [Fact]
    public void ACloneCarryingALiveIdDestroysItsOwnObject()
    {
        var original = Room.GetInstance(3);
        var copy = SceneObject.Clone(original.SceneObject);
        // The clone carries the id along, so two components claim id 3 until the next step. The
        // copy then destroys its own object and the registered one stays.
        Assert.Equal(3, copy.GetComponent<Room>()!.InstanceId);
        Loop.Step();
        Assert.False(SceneObject.IsAlive(copy));
        Assert.True(Component.IsAlive(original));
    }

    [Fact]
    public void IdZeroOnADedicatedServerOfSceneKindTwoIsLoggedButServed()
    {
        var config = MultipleSingletonConfig.GetInstance();
        config.isDS = true;
        config.sceneType = 2;

        // Id 0 is reported but not refused. Getting and removing each log an error, so the three
        // calls leave three lines in call order.
        Assert.NotNull(PerId.GetInstance(0));
        PerId.RemoveInstance(0);
        Assert.NotNull(Room.GetInstance(0));

        Assert.Equal(new[]
        {
            "在Ds端，获取指定ID的实例不能为 0！！！  请立刻处理！！",
            "在Ds端，移除指定ID的实例 0！！！  请立刻处理！！",
            "在Ds端，获取指定ID的实例不能为 0！！！  请立刻处理！！",
        }, Log.Texts(LogKind.Error));
    }

    [Fact]
    public void TempCodeSwitchGettersNeedTheMasterSwitch()
    {
        var s = new SceneObject("switches").AddComponent<TempCodeSwitch>();
        s._finishAllGuide = s._closeGuideAnim = s._isDefaultOpen = true;
        // Each switch is on, but the getters return false until _isEnable is set as well.
        Assert.False(s.Get_finishAllGuide() || s.Get_closeGuideAnim() || s.Get_isDefaultOpen());
        s._isEnable = true;
        Assert.True(s.Get_finishAllGuide() && s.Get_closeGuideAnim() && s.Get_isDefaultOpen());
        TempCodeSwitch.DestroyInstance();
    }
}
