/*
 * Checks the per-frame walk of UpdateManager over callbacks tied to scene objects. Tests register
 * items with AddUpdateItem, step the loop once per walk and compare the order kept in _calls. An
 * item lives until it is removed by id or the walk finds its object dead, and items may add or
 * remove others while the walk is running. The constructor swaps in a new manager and lets it take
 * one frame before the log is cleared.
 */
using Client.Framework;
using Engine.Logging;
using Engine.Scene;

namespace Client.Tests.Framework.Schedule;

public class UpdateManagerTests : ClientFixture
{
    private readonly UpdateManager _manager;
    private readonly List<string> _calls = new();

    public UpdateManagerTests()
    {
        UpdateManager.DestroyInstance();
        _manager = UpdateManager.GetInstance();
        Loop.Step(); // the manager takes its first frame
        Log.Clear();
    }

    [Fact]
    public void RefusedRegistrationsReturnMinusOneAndDoNotUseAnId()
    {
        var dead = new SceneObject("dead");
        SceneObject.DestroyNow(dead);
        var live = new SceneObject("live");

        Assert.Equal(-1, _manager.AddUpdateItem(dead, () => { }));
        Assert.Equal(-1, _manager.AddUpdateItem(live, null));
        Assert.Equal(-1, _manager.AddUpdateItem(null, () => { }));
        // The three refusals above used up no number, so the first accepted item gets id 1.
        Assert.Equal(1, _manager.AddUpdateItem(live, () => { }));
        Assert.Equal(2, _manager.AddUpdateItem(live, () => { }));
        Assert.Equal(3, Log.Entries.Count(e => e.Text.Contains("添加Update失败==>")));
    }

    [Fact]
    public void ItemsRunInRegistrationOrderAndAnItemWhoseObjectDiedIsDropped()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        _manager.AddUpdateItem(a, () => _calls.Add("a"));
        _manager.AddUpdateItem(b, () => _calls.Add("b"));
        Loop.Step();
        SceneObject.DestroyNow(a);
        Loop.Step();
        Assert.Equal(new[] { "a", "b", "b" }, _calls);
        // The dead object's item left the list during the second walk, without being called.
        Assert.Equal(1, _manager.Count);
    }

    [Fact]
    public void RemovalsDuringTheWalkNeverMakeAnotherItemMissItsCall()
    {
        var o = new SceneObject("o");
        // The callbacks read this array when they run, not when they are created, so each can use
        // ids assigned after its own registration.
        var ids = new int[4];
        ids[0] = _manager.AddUpdateItem(o, () => { _calls.Add("0"); _manager.RemoveUpdateItem(ids[0]); });
        ids[1] = _manager.AddUpdateItem(o, () => _calls.Add("1"));
        ids[2] = _manager.AddUpdateItem(o, () => { _calls.Add("2"); _manager.RemoveUpdateItem(ids[1]); _manager.RemoveUpdateItem(ids[3]); });
        ids[3] = _manager.AddUpdateItem(o, () => _calls.Add("3"));
        Loop.Step();
        Loop.Step();
        // In the first walk 0 removes itself and 1 must still run. Then 2 removes 1, already
        // passed, and 3, not yet reached, so 3 is never called. The second walk finds only 2.
        Assert.Equal(new[] { "0", "1", "2", "2" }, _calls);
    }

    [Fact]
    public void AnItemAddedDuringTheWalkIsReachedInTheSameWalk()
    {
        var o = new SceneObject("o");
        var added = false;
        _manager.AddUpdateItem(o, () =>
        {
            _calls.Add("first");
            // Without this guard each later walk would add one more item.
            if (added) return;
            added = true;
            _manager.AddUpdateItem(o, () => _calls.Add("late"));
        });
        Loop.Step();
        Assert.Equal(new[] { "first", "late" }, _calls);
    }

    /// <summary>
    /// Seconds times 1000 is cut, not rounded: 0.0166 gives 16.6 and then 16, while 0.0009999 gives
    /// 0.9999 and then 0.
    /// </summary>
    [Theory]
    [InlineData(0.0166f, 16)]
    [InlineData(0.0009999f, 0)]
    [InlineData(0.1f, 100)]
    public void FrameTimeCallbackGetsWholeMilliseconds(float dt, int ms)
    {
        // Starting at -1 tells "never called" apart from a real result of 0 ms.
        var seen = -1;
        _manager.onScriptUpdate = v => seen = v;
        Loop.Step(dt);
        Assert.Equal(ms, seen);
    }

    [Fact]
    public void DisabledUpdatingCallsNothingAndKeepsDeadItemsUntilEnabled()
    {
        var o = new SceneObject("o");
        var frames = 0;
        _manager.onScriptUpdate = _ => frames++;
        _manager.AddUpdateItem(o, () => _calls.Add("o"));
        _manager.isEnableUpdate = false;
        SceneObject.DestroyNow(o);
        Loop.StepFrames(3);
        // While disabled, neither the frame callback nor the clean-up runs, so the dead item still
        // counts. The first enabled frame drops it without calling it.
        Assert.Equal((0, 1), (frames, _manager.Count));
        _manager.isEnableUpdate = true;
        Loop.Step();
        Assert.Equal((1, 0), (frames, _manager.Count));
        Assert.Empty(_calls);
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndTheOthersStillRun()
    {
        var o = new SceneObject("o");
        _manager.AddUpdateItem(o, () => throw new InvalidOperationException("bad item"));
        _manager.AddUpdateItem(o, () => _calls.Add("ok"));
        Loop.Step();
        Assert.Equal(new[] { "ok" }, _calls);
        // The exception stops only its own item. It ends up in the log and does not leave
        // Loop.Step.
        Assert.Contains("InvalidOperationException: bad item", Log.Texts(LogKind.Exception));
    }
}
