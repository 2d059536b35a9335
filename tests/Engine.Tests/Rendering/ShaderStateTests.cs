/*
 * Covers the state that shaders and materials carry: property ids, global keywords and values,
 * pass lookup by tag, lookup by name, and material instancing. Global state is static and the
 * fixture's reset clears it, so each test sets up what it reads. Command buffer changes are
 * checked only after execution, and material changes are checked on both the source and its copy.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ShaderStateTests : RenderFixture
{
    [Fact]
    public void Property_ids_are_stable_per_name()
    {
        var a = Shader.PropertyToID("_SceneCopyTex");
        Assert.Equal(a, Shader.PropertyToID("_SceneCopyTex"));
        // Names are case-sensitive, so a lower-case spelling gets its own id.
        Assert.NotEqual(a, Shader.PropertyToID("_scenecopytex"));
        Assert.Equal("_SceneCopyTex", Shader.IdToName(a));
    }

    [Fact]
    public void Global_keywords_switch_directly_and_through_command_buffers()
    {
        Shader.EnableKeyword("MAIN_LIGHT_HQSHADOWS");
        Assert.True(Shader.IsKeywordEnabled("MAIN_LIGHT_HQSHADOWS"));

        var cmd = new CommandBuffer();
        // The keyword was switched on directly above, so finding it off after execution shows that
        // both routes act on the same global state.
        cmd.DisableShaderKeyword("MAIN_LIGHT_HQSHADOWS");
        cmd.SetGlobalFloat("_ShadowClipDistance", 20f);
        cmd.SetGlobalVector("_BoundsCenter", new Vector4(1, 2, 3, 0));
        new ScriptableRenderContext().ExecuteCommandBuffer(cmd);

        Assert.False(Shader.IsKeywordEnabled("MAIN_LIGHT_HQSHADOWS"));
        Assert.Equal(20f, Shader.GetGlobalFloat(Shader.PropertyToID("_ShadowClipDistance")));
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector(Shader.PropertyToID("_BoundsCenter")));
    }

    [Fact]
    public void Material_keywords_are_per_material_and_copied_into_instances()
    {
        var shared = new Material(Lit);
        shared.EnableKeyword("_MASKTRANSPARENT");
        var copy = new Material(shared);
        // Switching the keyword off in the copy must leave the source on, which shows that the two
        // do not share one keyword set.
        copy.DisableKeyword("_MASKTRANSPARENT");

        Assert.True(shared.IsKeywordEnabled("_MASKTRANSPARENT"));
        Assert.False(copy.IsKeywordEnabled("_MASKTRANSPARENT"));
    }

    [Fact]
    public void Passes_are_found_by_tag_and_untagged_passes_answer_the_default_tag()
    {
        // The first pass has no tag, so it answers to "SRPDefaultUnlit" at index 0; a tag that no
        // pass carries gives -1.
        var shader = new Shader("S", new ShaderPass("A", null, "", ""), new ShaderPass("B", "ShadowCaster", "", ""));

        Assert.Equal(0, shader.FindPass("SRPDefaultUnlit"));
        Assert.Equal(1, shader.FindPass("ShadowCaster"));
        Assert.Equal(-1, shader.FindPass("UniversalForward"));
    }

    [Fact]
    public void Shaders_are_found_by_registered_name()
    {
        var s = new Shader("SelectionRendering/SelectionBlit");
        Shader.Register(s);

        Assert.Same(s, Shader.Find("SelectionRendering/SelectionBlit"));
        Assert.Null(Shader.Find("selectionrendering/selectionblit"));
    }

    [Fact]
    public void Renderer_materials_become_instances_on_first_read()
    {
        var r = AddBox("Box", Vector3.Zero);
        var shared = r.sharedMaterial!;

        // Reading materials swaps in a private instance, later reads return that same object, and
        // drawing uses it. The shared material is fetched beforehand for comparison.
        var instance = r.materials[0];

        Assert.NotSame(shared, instance);
        Assert.Same(instance, r.materials[0]);
        Assert.Same(instance, r.DrawnMaterials[0]);
    }
}
