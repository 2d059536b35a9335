using Client.Framework;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// On the boot object's first frame, after the launcher forms have made their UI: grades the device (the grading
/// runs inside the manager's creation) and puts the launcher UI camera ("NativeUICamera") on the main camera's
/// overlay stack, where it draws last.
/// </summary>
public sealed class BootQualityStart : Component
{
    protected override void OnFirstFrame()
    {
        GameGradingManager.GetInstance();
        var uiCamera = NativeUIManager.HasInstance() ? NativeUIManager.GetInstance().GetCamera() : null;
        if (uiCamera != null) CameraControl.instance?.AddCameraStack(uiCamera);
    }
}
