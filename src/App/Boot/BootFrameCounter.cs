using Engine.Scene;

namespace App.Boot;

/// <summary>Counts the frames the boot object has lived through; a sign of life for hosts and tests.</summary>
public sealed class BootFrameCounter : Component
{
    /// <summary>Per-frame hooks run so far; the first counts in the component's first frame.</summary>
    public int Frames { get; private set; }

    protected override void OnUpdate() => Frames++;
}
