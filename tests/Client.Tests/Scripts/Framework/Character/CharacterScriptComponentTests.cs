using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Physics;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Character;

public sealed class CharacterScriptComponentTests : ClientTestBase
{
    [Fact]
    public void TheFirstCharacterBecomesCurrent_UntilItIsDestroyed()
    {
        var first = new SceneObject("first");
        var controller = first.AddComponent<CharacterController>();
        var a = first.AddComponent<CharacterScriptComponent>();
        var b = new SceneObject("second").AddComponent<CharacterScriptComponent>();

        Assert.Same(a, CharacterScriptComponent.Current);
        Assert.Same(controller, a.CharacterController);
        Assert.Null(b.CharacterController);

        SceneObject.DestroyNow(first);
        Assert.Same(a, CharacterScriptComponent.Current);
        var c = new SceneObject("third").AddComponent<CharacterScriptComponent>();
        Assert.Same(c, CharacterScriptComponent.Current);
        Assert.NotSame(b, CharacterScriptComponent.Current);
    }

    [Fact]
    public void IsMySelf_AsksTheCallback_FalseWithoutOne()
    {
        var character = new SceneObject("c").AddComponent<CharacterScriptComponent>();
        Assert.False(character.IsMySelf());
        character.onIsMySelfCall = () => true;
        Assert.True(character.IsMySelf());
    }

    [Fact]
    public void CharacterRecords_Defaults()
    {
        var info = new BoneScaleInfo();
        var settings = new CharacterControllerSettings();
        Assert.Equal((1f, 1f, 1f), (info.Scale.x, info.Scale.y, info.Scale.z));
        Assert.Equal((2f, 0.5f), (settings.height, settings.radius));
        Assert.Equal(3, (int)EBoneScalerType.Fat);
    }
}
