using Client.Framework;
using Engine.Scene;

namespace App.Boot;

/// <summary>On the boot object's first frame, grades the device (the grading runs inside the manager's creation).</summary>
public sealed class BootQualityStart : Component
{
    protected override void OnFirstFrame() => GameGradingManager.GetInstance();
}
