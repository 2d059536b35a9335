using System.Collections;
using Engine.IO;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Cleans memory when its scene starts: on its first frame a step routine has the engine release unused assets and
/// waits for that, then collects garbage fully, and collects once more on the next frame. Main thread.
/// </summary>
public sealed class CleanMemory : Component
{
    /// <summary>Full collections this component has run (diagnostics and tests).</summary>
    public int Collections { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(Clean());

    private IEnumerator Clean()
    {
        yield return UnusedAssets.Unload();
        Collect();
        yield return null;
        Collect();
    }

    private void Collect()
    {
        GC.Collect();
        Collections++;
    }
}
