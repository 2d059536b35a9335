/*
 * Checks how LookAtCamera orients and places a label against the camera tagged as main. Each test
 * builds the camera and a small hierarchy, then drives frames through Loop.Step, since the
 * component does its work during the frame. The label copies the camera's orientation, follows an
 * optional point set through SetPoint, and rolls its first child by an angle that depends on its
 * place among its siblings.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.SceneHelpers;

public sealed class LookAtCameraTests : ClientTestBase
{
    private Camera MainCamera(Quaternion rotation)
    {
        var obj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        obj.Transform.Position = new Vector3(0, 5, -10);
        obj.Transform.Rotation = rotation;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void FacesTheWayTheCameraLooks_Upright_AndFollowsItsPoint()
    {
        // The expected angles are the camera's own 20 and 30 degrees, not the direction from the
        // label to the camera, which would differ from these positions.
        MainCamera(Rotations.Euler(20f, 30f, 0f));
        var label = new SceneObject("label").AddComponent<LookAtCamera>();
        label.Transform.Position = new Vector3(3, 1, 4);
        var point = new SceneObject("point").Transform;
        point.Position = new Vector3(-2, 2, 8);
        label.SetPoint(point);
        Loop.Step(0.1f);

        var euler = label.Transform.EulerAngles;
        Assert.Equal(20f, euler.X, 0.05f);
        Assert.Equal(30f, euler.Y, 0.05f);
        Assert.Equal(0f, euler.Z, 0.05f);
        Assert.Equal(point.Position, label.Transform.Position);

        // While this flag is set the label ignores its point: the point moves to the origin, yet
        // the label keeps the place it took in the earlier frame.
        label.isMoveing = true;
        point.Position = Vector3.Zero;
        Loop.Step(0.1f);
        Assert.Equal(new Vector3(-2, 2, 8), label.Transform.Position);
    }

    /// <summary>
    /// The roll is the side's angle less the model's yaw: side 0 gives 270 − 10 = 260 and side 1
    /// gives 90 − 10 = 80. In the third row the object is not named Model, so its yaw of 10 leaves
    /// the roll at 0 instead of 350.
    /// </summary>
    [Theory]
    [InlineData(0, "Model", 10f, 260f)]
    [InlineData(1, "Model", 10f, 80f)]
    [InlineData(2, "Other", 10f, 0f)]
    [InlineData(3, "Model", 0f, 180f)]
    [InlineData(4, "Model", 0f, 0f)]
    public void TheFirstChild_IsRolledByTheSideTable_LessTheModelYaw(int sibling, string modelName, float modelYaw, float roll)
    {
        MainCamera(Quaternion.Identity);
        var root = new SceneObject("root").Transform;
        var model = new SceneObject(modelName).Transform;
        model.SetParent(root, false);
        model.LocalRotation = Rotations.Euler(0f, modelYaw, 0f);
        var labels = new SceneObject("labels").Transform;
        labels.SetParent(root, false);
        LookAtCamera? label = null;
        // Creates one object more than the index, so the last label ends up with exactly the
        // sibling index under test.
        for (var i = 0; i <= sibling; i++)
        {
            var obj = new SceneObject("side" + i);
            obj.Transform.SetParent(labels, false);
            label = obj.AddComponent<LookAtCamera>();
        }
        var child = new SceneObject("text").Transform;
        child.SetParent(label!.Transform, false);
        Loop.Step(0.1f);

        Assert.Equal(roll, MathEx.Repeat(child.LocalEulerAngles.Z, 360f), 0.05f);
    }

    [Fact]
    public void OnAnInactiveObject_NothingHappens()
    {
        // The camera's yaw and the point's offset both differ from the label's defaults, so either
        // kind of update would show in the assertions.
        MainCamera(Rotations.Euler(0f, 90f, 0f));
        var label = new SceneObject("label").AddComponent<LookAtCamera>();
        var point = new SceneObject("point").Transform;
        point.Position = new Vector3(1, 2, 3);
        label.SetPoint(point);
        label.SceneObject.SetActive(false);
        Loop.StepFrames(3, 0.1f);

        Assert.Equal(Vector3.Zero, label.Transform.Position);
        Assert.Equal(Quaternion.Identity, label.Transform.Rotation);
    }
}
