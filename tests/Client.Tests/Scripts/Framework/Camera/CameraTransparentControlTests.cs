using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Camera;

public sealed class CameraTransparentControlTests : RenderTestBase
{
    private readonly CameraTransparentControl _control;
    private readonly SceneObject _wall;
    private readonly MeshRenderer _wallRenderer;

    public CameraTransparentControlTests()
    {
        var cam = new SceneObject("Cam").AddComponent<Engine.Rendering.Camera>();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        _wall = new SceneObject("Wall");
        _wall.Transform.Position = new Vector3(0, 0, 5);
        _wall.AddComponent<BoxCollider>();
        var child = new SceneObject("Brick");
        child.Transform.SetParent(_wall.Transform, false);
        _wallRenderer = child.AddComponent<MeshRenderer>();
        _wallRenderer.sharedMaterial = new Material(new Shader("Lit"));
        _control = new CameraTransparentControl(cam);
        _control.SetTargetObject(target);
    }

    private bool WallSeeThrough => _wallRenderer.materials[0].IsKeywordEnabled("_MASKTRANSPARENT");

    [Fact]
    public void The_wall_is_marked_after_a_tenth_of_a_second_and_restored_when_gone()
    {
        _control.OnUpdate(0.1f);
        Assert.False(WallSeeThrough);

        _control.OnUpdate(0.01f);
        Assert.True(WallSeeThrough);
        Assert.Equal(0.2f, _control.updateRayCastCd);
        Assert.False(_wallRenderer.sharedMaterial!.IsKeywordEnabled("_MASKTRANSPARENT"));

        _wall.GetComponent<BoxCollider>()!.Enabled = false;
        _control.OnUpdate(0.1f);
        Assert.True(WallSeeThrough);
        _control.OnUpdate(0.11f);
        Assert.False(WallSeeThrough);
        Assert.Empty(_control.transparentDic);
        Assert.Empty(_control.tempList);
    }

    [Fact]
    public void A_wall_outside_the_layers_is_not_marked()
    {
        _wall.Layer = 7;

        _control.OnUpdate(0.2f);

        Assert.False(WallSeeThrough);
    }

    [Fact]
    public void Switching_off_restores_at_once()
    {
        _control.OnUpdate(0.2f);

        _control.SetEnable(false);
        _control.OnUpdate(1f);

        Assert.False(WallSeeThrough);
    }

    [Fact]
    public void Clearing_restores_before_forgetting()
    {
        _control.OnUpdate(0.2f);

        _control.OnClear();

        Assert.False(WallSeeThrough);
        Assert.Null(_control.targetObject);
        Assert.Null(_control.m_camera);
        Assert.Null(_control.cameraObject);
    }
}
