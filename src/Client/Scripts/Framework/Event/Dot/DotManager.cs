namespace Client.Framework;

/// <summary>Sends tracking dots to their listeners as the event "EventTracking.Dot"; keeps nothing.</summary>
public sealed class DotManager : Singleton<DotManager>
{
    /// <summary>Dispatches <paramref name="dot"/>; the listeners have run when this returns.</summary>
    public void Dot(Dot dot)
    {
        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.EventTracking, dot);
    }
}
