using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// A free test camera: the "Horizontal" and "Vertical" axes move its own transform in its own space at
/// <see cref="speed"/> units per second, and while the right mouse button is held "Mouse X" and "Mouse Y" turn it
/// by <see cref="rotationSpeed"/> degrees per unit (no roll). Its first frame switches vertical sync off and asks
/// for 60 frames per second. Main thread.
/// </summary>
public class CameraTestController : Component
{
    public Transform? cameraTransform;
    public float speed = 5f;
    public float rotationSpeed = 2f;
    public Quaternion cameraQua;

    protected override void OnFirstFrame()
    {
        cameraTransform ??= Transform;
        QualitySettings.vSyncCount = 0;
        QualitySettings.targetFrameRate = 60;
        cameraQua = cameraTransform.LocalRotation;
    }

    protected override void OnUpdate()
    {
        var input = Loop.Input;
        var h = input.GetAxis("Horizontal");
        var v = input.GetAxis("Vertical");
        if (h != 0f || v != 0f)
            Transform.Position += Vector3.Transform(new Vector3(h, 0f, v) * speed * Time.DeltaTime, Transform.Rotation);
        if (!input.GetMouseButton(1)) return;
        var euler = Transform.LocalEulerAngles;
        cameraQua = Rotations.Euler(
            euler.X - input.GetAxis("Mouse Y") * rotationSpeed,
            euler.Y + input.GetAxis("Mouse X") * rotationSpeed,
            0f);
        Transform.LocalRotation = cameraQua;
    }
}
