using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Assets.Scripts;

/// <summary>
/// The ground check of the world's controllers: a sphere of the character controller's radius cast straight down
/// from <c>offset</c> above the feet, reaching <c>offset − radius + 2 · skinWidth</c>. The controller rests one skin
/// width above what it stands on and the cast starts inside its own capsule (which it therefore does not hit), so
/// the cast reaches the ground with one skin width to spare. Main thread.
/// </summary>
internal static class ControllerGround
{
    public static bool Check(Transform transform, CharacterController controller, float offset)
    {
        var origin = transform.Position + Vector3.UnitY * offset;
        var reach = offset - controller.radius + 2f * controller.skinWidth;
        return Physics.SphereCast(origin, controller.radius, -Vector3.UnitY, out _, reach);
    }

    /// <summary>The camera's forward with its height dropped, normalised; zero when the camera looks straight up or down.</summary>
    public static Vector3 FlatForward(Transform? camera)
    {
        var forward = camera?.Forward ?? Vector3.UnitZ;
        forward.Y = 0f;
        var length = forward.Length();
        return length <= 1e-5f ? Vector3.Zero : forward / length;
    }

    /// <summary>The camera's right, or world +X without a camera.</summary>
    public static Vector3 Right(Transform? camera) => camera?.Right ?? Vector3.UnitX;

    /// <summary>The camera's yaw in degrees, 0 without a camera.</summary>
    public static float Yaw(Transform? camera) => camera?.EulerAngles.Y ?? 0f;
}
