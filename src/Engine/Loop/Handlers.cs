namespace Engine.Loop;

/// <summary>
/// Calls every handler of a multicast delegate in turn; one that throws is reported and the rest still run. For
/// engine events whose listeners are game code (frame hooks, scene and operation notices). Runs on the caller's
/// thread; allocates the invocation list only when there is more than one handler.
/// </summary>
public static class Handlers
{
    public static void InvokeEach(Action? handlers, Action<Exception> report)
    {
        if (handlers == null) return;
        if (!handlers.HasSingleTarget)
        {
            foreach (var d in handlers.GetInvocationList()) Call((Action)d, report);
            return;
        }
        Call(handlers, report);
    }

    public static void InvokeEach<T>(Action<T>? handlers, T arg, Action<Exception> report)
    {
        if (handlers == null) return;
        if (!handlers.HasSingleTarget)
        {
            foreach (var d in handlers.GetInvocationList()) Call((Action<T>)d, arg, report);
            return;
        }
        Call(handlers, arg, report);
    }

    private static void Call(Action handler, Action<Exception> report)
    {
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            report(ex);
        }
    }

    private static void Call<T>(Action<T> handler, T arg, Action<Exception> report)
    {
        try
        {
            handler(arg);
        }
        catch (Exception ex)
        {
            report(ex);
        }
    }
}
