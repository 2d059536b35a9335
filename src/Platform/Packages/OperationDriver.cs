using Engine.Loop;

namespace Platform.Packages;

/// <summary>Ticks running operations once a frame, right after the posted main-thread work; main thread only. Allocation-free when steady.</summary>
internal static class OperationDriver
{
    private static readonly List<PackageOperation> Running = new();
    private static readonly Action TickAction = Tick;
    private static EngineLoop? _loop;

    public static int Count => Running.Count;

    public static void Add(PackageOperation op)
    {
        EnsureHooked();
        if (op.InDriver) return;
        op.InDriver = true;
        Running.Add(op);
    }

    /// <summary>Hooks the tick into the current frame loop (again when a new loop was built).</summary>
    public static void EnsureHooked()
    {
        var loop = EngineLoop.Current;
        if (ReferenceEquals(loop, _loop)) return;
        _loop?.Detach(FrameStage.PostedWork, TickAction);
        _loop = loop;
        _loop?.Attach(FrameStage.PostedWork, TickAction);
    }

    public static void Unhook()
    {
        _loop?.Detach(FrameStage.PostedWork, TickAction);
        _loop = null;
    }

    public static void AbortAll()
    {
        for (var i = 0; i < Running.Count; i++) Running[i].Abort();
        foreach (var op in Running) op.InDriver = false;
        Running.Clear();
    }

    public static void Tick()
    {
        // Operations started by handlers during this pass join at the end and are ticked from the next frame.
        var n = Running.Count;
        var keep = 0;
        for (var i = 0; i < n; i++)
        {
            var op = Running[i];
            bool drop;
            try
            {
                op.UpdateFromDriver();
                drop = op.TryNotify();
            }
            catch (Exception ex)
            {
                drop = true;
                Engine.Logging.EngineLog.Exception(ex);
            }
            if (drop) op.InDriver = false;
            else Running[keep++] = op;
        }
        var added = Running.Count - n;
        for (var i = 0; i < added; i++) Running[keep + i] = Running[n + i];
        Running.RemoveRange(keep + added, Running.Count - keep - added);
    }
}
