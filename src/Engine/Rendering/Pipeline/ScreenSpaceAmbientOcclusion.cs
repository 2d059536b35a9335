namespace Engine.Rendering;

/// <summary>
/// The pipeline's ambient-occlusion feature. This layer keeps its switch and its registry of live instances
/// (<see cref="HasAnyInstance"/>, <see cref="SetAllActiveRuntime"/>) so quality code can turn every instance on or
/// off; it queues no pass of its own. Instances register with the loop that is current when they are created, and
/// the static members speak of the current loop's instances.
/// </summary>
public sealed class ScreenSpaceAmbientOcclusion : RendererFeature
{
    private static readonly Engine.Loop.LoopLocal<List<ScreenSpaceAmbientOcclusion>> ByLoop = new(static _ => new List<ScreenSpaceAmbientOcclusion>());
    private static readonly List<ScreenSpaceAmbientOcclusion> WithoutLoop = new();
    private List<ScreenSpaceAmbientOcclusion>? _registry;

    private static List<ScreenSpaceAmbientOcclusion> Instances =>
        Engine.Loop.EngineLoop.Current is { } loop ? ByLoop.For(loop) : WithoutLoop;

    /// <summary>Registered instances of the current loop, dead ones included until pruned.</summary>
    public static IReadOnlyList<ScreenSpaceAmbientOcclusion> Registered => Instances;

    public static bool HasAnyInstance
    {
        get
        {
            foreach (var i in Instances)
                if (IsAlive(i)) return true;
            return false;
        }
    }

    public static bool IsActiveAny
    {
        get
        {
            foreach (var i in Instances)
                if (IsAlive(i) && i.isActive) return true;
            return false;
        }
    }

    /// <summary>Sets the switch of every live instance, from the last registered to the first, pruning dead ones; returns how many it set.</summary>
    public static int SetAllActiveRuntime(bool active)
    {
        var count = 0;
        for (var i = Instances.Count - 1; i >= 0; i--)
        {
            var f = Instances[i];
            if (!IsAlive(f))
            {
                Instances.RemoveAt(i);
                continue;
            }
            f.SetActive(active);
            count++;
        }
        return count;
    }

    public override void Create()
    {
        _registry ??= Instances;
        if (!_registry.Contains(this)) _registry.Add(this);
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
    }

    public override void OnDisable() => _registry?.Remove(this);

    protected override void Dispose(bool disposing) => _registry?.Remove(this);

    /// <summary>Forgets every registered instance of the current loop (test set-up).</summary>
    public static void ClearRegistry() => Instances.Clear();
}
