using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Tool;

public class RenderConfigTests : ClientTestBase
{
    private sealed class TestRenderer : Renderer
    {
    }

    [Fact]
    public void The_sorting_order_reaches_the_renderer_on_the_first_frame()
    {
        var obj = new SceneObject("quad");
        var renderer = obj.AddComponent<TestRenderer>();
        obj.AddComponent<RenderConfig>().sortingOrder = 12;

        Assert.Equal(0, renderer.SortingOrder);
        Loop.Step();

        Assert.Equal(12, renderer.SortingOrder);
    }

    [Fact]
    public void Without_a_renderer_nothing_happens()
    {
        new SceneObject("empty").AddComponent<RenderConfig>().sortingOrder = 3;

        Loop.Step();

        Assert.Empty(Sink.Entries);
    }

    [Fact]
    public void Preload_items_default_to_pooled_and_the_list_starts_empty()
    {
        Assert.Empty(new ModulePreloadAssets().assets);
        Assert.True(new preLoadAssetItem().isPool);
    }
}
