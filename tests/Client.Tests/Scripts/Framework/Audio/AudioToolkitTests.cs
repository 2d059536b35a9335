/*
 * Checks how AudioToolkit builds audio sources: CreateAudioSource makes a named source under an
 * optional parent, and AttachAudioSource adds one to an existing SceneObject. Both have a form
 * that takes the settings and a short form that leaves them at the defaults. The tests build their
 * own scene objects and read the settings back from the returned source.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Audio;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Audio;

public class AudioToolkitTests : ClientTestBase
{
    [Fact]
    public void CreateAudioSource_places_a_configured_silent_source_at_the_parent_origin()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        // The parent is moved and scaled so that the zero position and unit scale asserted below
        // can only be the source's own local values, not a world position of (5, 0, 0) carried
        // over.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var source = AudioToolkit.CreateAudioSource("steps", 30, 0.5f, 1.25f, 1f, true, parent.Transform);

        Assert.Equal("steps", source.Name);
        Assert.Same(parent.Transform, source.Transform.Parent);
        Assert.Equal(Vector3.Zero, source.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, source.Transform.LocalRotation);
        Assert.Equal(Vector3.One, source.Transform.LocalScale);
        Assert.False(source.PlayOnCreate);
        Assert.Equal(30, source.Priority);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(1.25f, source.Pitch);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.True(source.Mute);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_short_form_keeps_engine_defaults_and_may_have_no_parent()
    {
        var source = AudioToolkit.CreateAudioSource("plain", null);

        Assert.Null(source.Transform.Parent);
        Assert.Equal(1f, source.Pitch);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal(128, source.Priority);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void AttachAudioSource_adds_to_a_live_target_and_gives_null_otherwise()
    {
        var target = new SceneObject("npc");
        var gone = new SceneObject("gone");
        // The variable still holds a reference after this, so the last assertion covers a
        // destroyed target separately from a null one.
        SceneObject.DestroyNow(gone);

        var attached = AudioToolkit.AttachAudioSource(target, 10, 0.25f, 2f, 0.5f, false);
        var plain = AudioToolkit.AttachAudioSource(target);

        Assert.Same(target, attached!.SceneObject);
        Assert.Equal(10, attached.Priority);
        Assert.Equal(2f, attached.Pitch);
        Assert.Equal(0.5f, attached.SpatialBlend);
        // Two calls on one target give two components; the second neither reuses nor replaces the
        // first.
        Assert.Equal(2, target.GetComponents<AudioSource>().Count);
        Assert.Equal(1f, plain!.Pitch);
        Assert.Null(AudioToolkit.AttachAudioSource(null));
        Assert.Null(AudioToolkit.AttachAudioSource(gone, 1, 1, 1, 0, false));
    }
}
