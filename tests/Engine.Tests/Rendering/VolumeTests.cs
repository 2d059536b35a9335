/*
 * Checks that VolumeManager.Update blends profile overrides into one lasting component instance,
 * and that clamped parameters hold their range. The blended instance is fetched once before the
 * first update, and each update rewrites its values in place.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Volumes;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class VolumeTests : RenderFixture
{
    [Fact]
    public void The_stack_keeps_one_instance_and_blends_overridden_values_by_weight()
    {
        var profile = new VolumeProfile();
        profile.Add<Bloom>().intensity.Override(2f);
        var volume = new SceneObject("Volume").AddComponent<Volume>();
        volume.sharedProfile = profile;
        volume.weight = 0.5f;
        var cam = AddCamera("Cam", Vector3.Zero);
        var bloom = VolumeManager.instance.stack.GetComponent<Bloom>();

        VolumeManager.instance.Update(cam);
        // The value is blended from the default 0 towards the override 2 at weight 0.5, giving 1.
        Assert.Equal(1f, bloom.intensity.value, 3);
        Assert.True(bloom.IsActive());

        profile.components[0].active = false;
        VolumeManager.instance.Update(cam);
        Assert.Same(bloom, VolumeManager.instance.stack.GetComponent<Bloom>());
        // With the override inactive the value returns to its default instead of keeping the last
        // blend.
        Assert.Equal(0f, bloom.intensity.value);
        Assert.False(bloom.IsActive());
    }

    [Fact]
    public void Clamped_parameters_keep_their_range()
    {
        var p = new ClampedFloatParameter(5f, 0f, 1f);
        Assert.Equal(1f, p.value);
        p.value = -3f;
        Assert.Equal(0f, p.value);
    }
}
