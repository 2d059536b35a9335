namespace Engine.IO;

/// <summary>
/// Every <see cref="AssetRegistry{T}"/> of the process, so that one call returns them all to their built-in state
/// (the test reset). Registries are held weakly: a registry no one keeps drops out. Main thread only.
/// </summary>
public static class AssetRegistries
{
    private static readonly List<WeakReference<IAssetRegistry>> All = new();

    /// <summary>Clears every live registry (<see cref="AssetRegistry{T}.Clear"/>).</summary>
    public static void ClearAll()
    {
        for (var i = All.Count - 1; i >= 0; i--)
        {
            if (All[i].TryGetTarget(out var registry)) registry.Clear();
            else All.RemoveAt(i);
        }
    }

    internal static void Track(IAssetRegistry registry) => All.Add(new WeakReference<IAssetRegistry>(registry));
}
