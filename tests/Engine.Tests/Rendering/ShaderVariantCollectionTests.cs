/*
 * Tests parsing a shader variant list from JSON and warming it in batches through a replaceable
 * static callback. Parsing bad text returns null and logs the reason.
 */
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ShaderVariantCollectionTests : EngineFixture
{
    public override void Dispose()
    {
        // The callback is static, so leaving it set would leak one test's lambda into the next.
        ShaderVariantCollection.Warmer = null;
        base.Dispose();
    }

    [Fact]
    public void Variants_are_warmed_in_list_order_a_few_at_a_time_through_the_warmer()
    {
        var c = ShaderVariantCollection.Parse("""{ "variants": [ {"shader":"A"}, {"shader":"B","keywords":["K"]}, {"shader":"C"} ] }""")!;
        var warmed = new List<string>();
        ShaderVariantCollection.Warmer = (s, k) => warmed.Add(s + string.Concat(k));

        Assert.Equal(3, c.variantCount);
        // With three variants and a batch of 2, the first call warms A and B and returns false,
        // the second warms C and returns true. A further call warms nothing and still returns
        // true.
        Assert.False(c.WarmUpProgressively(2));
        Assert.True(c.WarmUpProgressively(2));
        Assert.Equal(new[] { "A", "BK", "C" }, warmed);
        Assert.True(c.WarmUpProgressively(1));
        Assert.Equal(3, warmed.Count);
    }

    [Fact]
    public void Without_a_graphics_context_variants_are_only_counted()
    {
        var c = ShaderVariantCollection.Parse("""{ "variants": [ {"shader":"A"} ] }""")!;
        // With no callback set, variants still count as warmed, so progress reaches its end.
        Assert.True(c.WarmUpProgressively(5));
        Assert.Equal(1, c.warmedVariantCount);
    }

    [Theory]
    [InlineData("{}", "has no \"variants\" list")]
    [InlineData("""{ "variants": [ {"keywords":[]} ] }""", "a variant has no shader name")]
    [InlineData("nope", "is not valid JSON")]
    public void Text_that_is_no_collection_gives_none(string json, string reason)
    {
        Assert.Null(ShaderVariantCollection.Parse(json, "x"));
        Assert.Contains(Log.Texts(LogKind.Error), l => l.Contains(reason));
    }
}
