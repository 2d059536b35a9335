using Engine.Logging;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Exercises the event bus: while enabled it handles "testID" (one scene object) by writing
/// "OnTestEvent->" and the object's text to the engine's warning log.
/// </summary>
public sealed class EventDispatcherTest : Component
{
    protected override void OnEnable()
    {
        EventDispatcher.GetInstance().AddEventHandler<SceneObject>(EventIDDefine.testID, OnTestEvent);
    }

    protected override void OnDisable()
    {
        EventDispatcher.GetInstance().RemoveEventHandler<SceneObject>(EventIDDefine.testID, OnTestEvent);
    }

    private void OnTestEvent(SceneObject obj)
    {
        EngineLog.Warning("OnTestEvent->" + obj);
    }
}
