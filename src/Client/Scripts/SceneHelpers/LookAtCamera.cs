using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// A label that keeps facing the way the world camera looks, and follows <see cref="point"/> unless
/// <see cref="isMoveing"/> is set. Each frame (only while its object is active) it turns to look at its own
/// position pushed along the camera's forward, keeping its pitch and yaw and a roll of 0 so the label stays
/// upright; its first child, when it has one, is rolled by the side table (270, 90, 0, 180 for sibling indices
/// 0 to 3, else 0) less the yaw of the model it belongs to (a "Model" child two or three levels up). Main thread.
/// </summary>
public class LookAtCamera : Component
{
    private static readonly float[] SideRoll = { 270f, 90f, 0f, 180f };

    public Transform? point;
    public bool isMoveing;

    public void SetPoint(Transform t) => point = t;

    protected override void OnUpdate()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        var camera = WorldCamera.Current;
        if (camera != null)
        {
            var p = Transform.Position;
            var c = camera.Transform.Position;
            var f = camera.Transform.Forward;
            var target = p + f * Vector3.Dot(p - c, f);
            if ((target - p).LengthSquared() > 1e-12f)
            {
                Transform.LookAt(target);
                var euler = Transform.EulerAngles;
                Transform.Rotation = Rotations.Euler(euler.X, euler.Y, 0f);
            }
        }
        if (point != null && !isMoveing && SceneObject.IsAlive(point.SceneObject)) Transform.Position = point.Position;
        if (Transform.ChildCount == 0) return;
        var index = Transform.GetSiblingIndex();
        var roll = (index >= 0 && index < SideRoll.Length ? SideRoll[index] : 0f) - ModelYaw();
        var local = Transform.LocalEulerAngles;
        Transform.GetChild(0).LocalRotation = Rotations.Euler(local.X, local.Y, roll);
    }

    /// <summary>The local yaw of the "Model" object beside this label's parent or grandparent; 0 when there is none.</summary>
    private float ModelYaw()
    {
        var grandparent = Transform.Parent?.Parent;
        if (FirstChildNamedModel(grandparent) is { } model) return model.LocalEulerAngles.Y;
        if (FirstChildNamedModel(grandparent?.Parent) is { } upper) return upper.LocalEulerAngles.Y;
        return 0f;
    }

    private static Transform? FirstChildNamedModel(Transform? t) =>
        t != null && t.ChildCount > 0 && t.GetChild(0).Name == "Model" ? t.GetChild(0) : null;
}
