using Client.Framework;
using Client.Tests.TestSupport;

namespace Client.Tests.Scripts.Framework.Event;

public sealed class EventDispatcherTests : ClientTestBase
{
    private readonly List<string> _calls = new();

    private static EventDispatcher Bus => EventDispatcher.GetInstance();

    [Theory]
    [InlineData(0, "()")]
    [InlineData(1, "(1)")]
    [InlineData(2, "(1,b)")]
    [InlineData(3, "(1,b,True)")]
    public void Dispatch_CallsHandlerOfEachArityWithItsArguments(int arity, string expected)
    {
        switch (arity)
        {
            case 0:
                Bus.AddEventHandler("e", () => _calls.Add("()"));
                Bus.DispatchEvent("e");
                break;
            case 1:
                Bus.AddEventHandler<int>("e", a => _calls.Add($"({a})"));
                Bus.DispatchEvent("e", 1);
                break;
            case 2:
                Bus.AddEventHandler<int, string>("e", (a, b) => _calls.Add($"({a},{b})"));
                Bus.DispatchEvent("e", 1, "b");
                break;
            default:
                Bus.AddEventHandler<int, string, bool>("e", (a, b, c) => _calls.Add($"({a},{b},{c})"));
                Bus.DispatchEvent("e", 1, "b", true);
                break;
        }

        Assert.Equal(new[] { expected }, _calls);
        Assert.Empty(Sink.Entries);
    }

    [Fact]
    public void Dispatch_OfNeverRegisteredName_IsSilent()
    {
        Bus.DispatchEvent("never");
        Bus.DispatchEvent("never", 1, 2, 3);

        Assert.Empty(Sink.Entries);
    }

    [Fact]
    public void Dispatch_CallsHandlersInOrderOfAddition()
    {
        Bus.AddEventHandler("e", () => _calls.Add("a"));
        Bus.AddEventHandler("e", () => _calls.Add("b"));
        Bus.AddEventHandler("e", () => _calls.Add("c"));

        Bus.DispatchEvent("e");

        Assert.Equal(new[] { "a", "b", "c" }, _calls);
    }

    [Fact]
    public void Add_OfOtherSignature_IsRefusedAndDispatchOfItWarns()
    {
        Bus.AddEventHandler("e", () => _calls.Add("none"));

        Bus.AddEventHandler<bool>("e", b => _calls.Add("bool"));
        Bus.DispatchEvent("e", true);

        Assert.Empty(_calls);
        Assert.Equal(
            new[] { "Can't add handler of type [Action`1] to event [e]!", "No handler registered for event [e]!" },
            Warnings);
        Bus.DispatchEvent("e");
        Assert.Equal(new[] { "none" }, _calls);
    }

    [Theory]
    [InlineData("int,string", "string,int")]
    [InlineData("int", "long")]
    [InlineData("int,string", "int")]
    public void Add_WithSameArityButOtherTypes_IsRefused(string first, string second)
    {
        AddByKind(first);

        Assert.False(Bus.CanHandleAdd("e", HandlerOf(second)));
        Assert.Single(Warnings);
    }

    [Theory]
    [InlineData("unknown", "Can't remove handler of type [ Action`1], event [e] was not found!")]
    [InlineData("empty", "Can't remove handler of type [Action`1] which was not found!")]
    [InlineData("other", "Can't remove handler of type [Action`1] for event [e] ")]
    public void Remove_RefusedCases_WarnAndChangeNothing(string state, string warning)
    {
        Action<int> handler = _ => _calls.Add("int");
        if (state == "empty") Bus.CanHandleAdd("e", handler);
        if (state == "other") Bus.AddEventHandler("e", () => _calls.Add("none"));

        Bus.RemoveEventHandler("e", handler);

        Assert.Equal(new[] { warning }, Warnings);
        Assert.Equal(state != "unknown", Bus.CanDispatch("e"));
        if (state != "other") return;
        Bus.DispatchEvent("e");
        Assert.Equal(new[] { "none" }, _calls);
    }

    [Fact]
    public void RemovingTheLastHandler_LeavesAnEmptyEntryThatWarnsAndTakesAnySignature()
    {
        Action handler = () => _calls.Add("none");
        Bus.AddEventHandler("e", handler);

        Bus.RemoveEventHandler("e", handler);
        Bus.DispatchEvent("e");

        Assert.True(Bus.CanDispatch("e"));
        Assert.Equal(new[] { "No handler registered for event [e]!" }, Warnings);
        Bus.AddEventHandler<string>("e", s => _calls.Add(s));
        Bus.DispatchEvent("e", "text");
        Assert.Equal(new[] { "text" }, _calls);
    }

    [Fact]
    public void AHandlerAddedTwice_RunsTwice_AndOneRemoveLeavesOneCall()
    {
        Bus.AddEventHandler<int>("e", Record);
        Bus.AddEventHandler<int>("e", Record);
        Bus.DispatchEvent("e", 1);

        Bus.RemoveEventHandler<int>("e", Record);
        Bus.DispatchEvent("e", 2);

        Assert.Equal(new[] { "1", "1", "2" }, _calls);
    }

    [Fact]
    public void Remove_TakesOutTheLastOccurrence()
    {
        Action<int> other = v => _calls.Add("other" + v);
        Bus.AddEventHandler<int>("e", Record);
        Bus.AddEventHandler("e", other);
        Bus.AddEventHandler<int>("e", Record);

        Bus.RemoveEventHandler<int>("e", Record);
        Bus.DispatchEvent("e", 1);

        Assert.Equal(new[] { "1", "other1" }, _calls);
    }

    [Fact]
    public void Remove_OfAHandlerNotInTheChain_LeavesItUnchangedSilently()
    {
        Bus.AddEventHandler<int>("e", Record);

        Bus.RemoveEventHandler<int>("e", _ => _calls.Add("stranger"));
        Bus.DispatchEvent("e", 7);

        Assert.Equal(new[] { "7" }, _calls);
        Assert.Empty(Sink.Entries);
    }

    [Fact]
    public void CanHandleAdd_Alone_RegistersTheNameSoDispatchWarns()
    {
        Assert.False(Bus.CanDispatch("e"));

        Assert.True(Bus.CanHandleAdd("e", (Action)(() => { })));
        Bus.DispatchEvent("e");

        Assert.True(Bus.CanDispatch("e"));
        Assert.Equal(new[] { "No handler registered for event [e]!" }, Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClearAllAndDestroyInstance_MakeEveryNameUnknown(bool destroy)
    {
        Bus.AddEventHandler("e", () => _calls.Add("e"));

        if (destroy) EventDispatcher.DestroyInstance();
        else Bus.ClearAll();
        Bus.DispatchEvent("e");

        Assert.False(Bus.CanDispatch("e"));
        Assert.Empty(_calls);
        Assert.Empty(Sink.Entries);
    }

    [Fact]
    public void Names_AreCaseSensitive()
    {
        Bus.AddEventHandler(EventIDDefine.Resource_OnSuccess, () => _calls.Add("hit"));

        Bus.DispatchEvent("resource.onsuccess");

        Assert.Empty(_calls);
        Assert.False(Bus.CanDispatch("resource.onsuccess"));
    }

    [Fact]
    public void AThrowingHandler_StopsTheChainAndReachesTheCaller()
    {
        Bus.AddEventHandler("e", () => _calls.Add("first"));
        Bus.AddEventHandler("e", () => throw new InvalidOperationException("boom"));
        Bus.AddEventHandler("e", () => _calls.Add("third"));

        var thrown = Assert.Throws<InvalidOperationException>(() => Bus.DispatchEvent("e"));

        Assert.Equal("boom", thrown.Message);
        Assert.Equal(new[] { "first" }, _calls);
    }

    [Fact]
    public void ChangesMadeByAHandler_TakeEffectFromTheNextDispatch()
    {
        Action late = () => _calls.Add("late");
        Action? self = null;
        self = () =>
        {
            _calls.Add("self");
            Bus.RemoveEventHandler("e", self!);
            Bus.AddEventHandler("e", late);
        };
        Bus.AddEventHandler("e", self);
        Bus.AddEventHandler("e", () => _calls.Add("after"));

        Bus.DispatchEvent("e");
        Bus.DispatchEvent("e");

        Assert.Equal(new[] { "self", "after", "after", "late" }, _calls);
    }

    [Fact]
    public void Dispatch_AllocatesNothing()
    {
        var sum = 0L;
        Bus.AddEventHandler("e0", () => sum++);
        Bus.AddEventHandler<int>("e1", a => sum += a);
        Bus.AddEventHandler<int, long>("e2", (a, b) => sum += a + b);
        Bus.AddEventHandler<int, long, float>("e3", (a, b, c) => sum += a + b + (long)c);

        void DispatchAll()
        {
            for (var i = 0; i < 100; i++)
            {
                Bus.DispatchEvent("e0");
                Bus.DispatchEvent("e1", i);
                Bus.DispatchEvent("e2", i, 2L);
                Bus.DispatchEvent("e3", i, 2L, 3f);
            }
        }

        DispatchAll();
        var before = GC.GetAllocatedBytesForCurrentThread();
        DispatchAll();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }

    private void Record(int value) => _calls.Add(value.ToString());

    private static Delegate HandlerOf(string kind) => kind switch
    {
        "int" => (Action<int>)(_ => { }),
        "long" => (Action<long>)(_ => { }),
        "int,string" => (Action<int, string>)((_, _) => { }),
        _ => (Action<string, int>)((_, _) => { }),
    };

    private static void AddByKind(string kind)
    {
        switch (kind)
        {
            case "int": Bus.AddEventHandler<int>("e", _ => { }); break;
            case "long": Bus.AddEventHandler<long>("e", _ => { }); break;
            case "int,string": Bus.AddEventHandler<int, string>("e", (_, _) => { }); break;
            default: Bus.AddEventHandler<string, int>("e", (_, _) => { }); break;
        }
    }
}
