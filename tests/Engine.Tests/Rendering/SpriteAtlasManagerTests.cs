/*
 * Checks how sprite lookups wait for an atlas that is not loaded: several lookups share one
 * request event, the stored deliver callback answers them in call order, and later lookups are
 * served without another request.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SpriteAtlasManagerTests : EngineFixture
{
    [Fact]
    public void A_lookup_of_an_atlas_not_loaded_raises_one_request_and_the_delivery_satisfies_every_waiter()
    {
        var requests = new List<string>();
        Action<SpriteAtlas>? deliverLater = null;
        SpriteAtlasManager.atlasRequested += (tag, deliver) => { requests.Add(tag); deliverLater = deliver; };
        var got = new List<string?>();
        SpriteAtlasManager.GetSprite("icons", "coin", s => got.Add(s?.Name ?? "null"));
        SpriteAtlasManager.GetSprite("icons", "gem", s => got.Add(s?.Name ?? "null"));
        // The request carries only the tag, so an unknown sprite name comes to light at delivery:
        // this waiter gets null and a log entry is written.
        SpriteAtlasManager.GetSprite("icons", "missing", s => got.Add(s?.Name ?? "null"));
        Assert.Equal(new[] { "icons" }, requests);
        Assert.Empty(got);

        deliverLater!(new SpriteAtlas("icons", new[] { new Sprite("coin", "icons.png", 8, 8), new Sprite("gem", "icons.png", 8, 8, x: 8) }));
        Assert.Equal(new[] { "coin", "gem", "null" }, got);
        Assert.True(SpriteAtlasManager.IsLoaded("icons"));
        Assert.Contains(Log.Entries, e => e.Text == "atlas icons has no sprite missing");

        SpriteAtlasManager.GetSprite("icons", "gem", s => got.Add(s?.Name));
        Assert.Equal("gem", got[^1]);
        Assert.Single(requests);
    }
}
