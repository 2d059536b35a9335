namespace Engine.Rendering;

/// <summary>
/// The pipeline's ambient-occlusion feature. This layer keeps its switch and its registry of live instances
/// (<see cref="HasAnyInstance"/>, <see cref="SetAllActiveRuntime"/>) so quality code can turn every instance on or
/// off; it queues no pass of its own.
/// </summary>
public sealed class ScreenSpaceAmbientOcclusion : RendererFeature
{
    private static readonly List<ScreenSpaceAmbientOcclusion> Instances = new();

    /// <summary>Registered instances, dead ones included until pruned.</summary>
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
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
    }

    public override void OnDisable() => Instances.Remove(this);

    protected override void Dispose(bool disposing) => Instances.Remove(this);

    /// <summary>Forgets every registered instance (test set-up).</summary>
    public static void ClearRegistry() => Instances.Clear();
}
