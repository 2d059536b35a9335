using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Event;

public sealed class EventDispatcherTestTests : ClientTestBase
{
    [Fact]
    public void WhileEnabled_HandlesTestIdByWritingAWarning_AndStopsWhenDisabled()
    {
        var host = new SceneObject("Host");
        var probe = host.AddComponent<EventDispatcherTest>();
        Loop.Step();

        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.testID, host);
        probe.Enabled = false;
        Loop.Step();
        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.testID, host);

        Assert.Equal(new[] { "OnTestEvent->Host", "No handler registered for event [testID]!" }, Warnings);
    }
}
