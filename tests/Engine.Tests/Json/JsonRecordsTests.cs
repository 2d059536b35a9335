/*
 * Checks how JsonRecords writes an object's public fields as JSON and reads them back, with small
 * nested types as the data. The tests compare the object read back with the field initializers, so
 * a value that was never read can be told from one that was. Tests about bad or odd input also
 * look at the errors gathered by the log capture. xUnit builds a new instance for each case, so
 * each starts with its own capture and disposes it at the end.
 */
using System.Text.Json.Serialization;
using Engine.Json;
using Engine.Tests.Support;

namespace Engine.Tests.Json;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class of this collection
/// logs while a capture here is open.
/// </summary>
[Collection(EngineGlobalsCollection.Name)]
public sealed class JsonRecordsTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    public sealed class Item
    {
        public string id = "";
        public int count = 1;
    }

    /// <summary>
    /// These attributes would let System.Text.Json build a Special when "$type" says "special".
    /// They are present so that a test can show JsonRecords does not act on them.
    /// </summary>
    [JsonPolymorphic]
    [JsonDerivedType(typeof(Special), "special")]
    public class Entry
    {
        public string label = "";
    }

    public sealed class Special : Entry
    {
        public int power;
    }

    public sealed class Save
    {
        public string player = "nobody";
        public float volume = 0.8f;
        public Item main = new();
        public Item[] slots = Array.Empty<Item>();
        public List<int> scores = new();
        public Entry? entry;
        public string Property { get; set; } = "kept";
    }

    [Fact]
    public void Fields_round_trip_and_properties_are_ignored()
    {
        // Each value set here differs from its field's initializer, so a match after reading can
        // only come from the JSON. Property is changed too: reading back "kept" shows that the
        // change did not travel.
        var save = new Save
        {
            player = "p", volume = 0.25f, main = new Item { id = "m", count = 2 },
            slots = new[] { new Item { id = "s" } }, scores = { 3, 4 }, Property = "changed",
        };

        var json = JsonRecords.ToJson(save);
        var back = JsonRecords.FromJson<Save>(json)!;

        Assert.DoesNotContain("Property", json);
        Assert.Equal("kept", back.Property);
        Assert.Equal(("p", 0.25f), (back.player, back.volume));
        Assert.Equal(("m", 2), (back.main.id, back.main.count));
        Assert.Equal("s", Assert.Single(back.slots).id);
        Assert.Equal(new[] { 3, 4 }, back.scores);
    }

    [Fact]
    public void Missing_and_differently_cased_keys_leave_defaults()
    {
        // Key matching is case-sensitive, so "Player" does not fill player. The empty object in
        // slots still becomes an Item with count 1, because its initializers run.
        var back = JsonRecords.FromJson<Save>("""{ "Player": "wrong case", "Property": "x", "slots": [ {} ] }""")!;

        Assert.Equal("nobody", back.player);
        Assert.Equal(0.8f, back.volume);
        Assert.Equal("kept", back.Property);
        Assert.Equal(1, Assert.Single(back.slots).count);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Type_names_in_the_data_never_choose_the_type()
    {
        // The data also holds "power", which Entry does not have; the unknown key is skipped and
        // label is still read.
        var back = JsonRecords.FromJson<Save>("""{ "entry": { "$type": "special", "label": "l", "power": 9 } }""")!;

        Assert.Equal(typeof(Entry), back.entry!.GetType());
        Assert.Equal("l", back.entry.label);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"player\": 5}")]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    public void Unreadable_text_gives_default_and_an_error(string json)
    {
        // The rows cover broken syntax and also valid JSON of the wrong shape, such as a number
        // for a string field or an array for the whole object. Each gives null and exactly one
        // logged error, not an exception.
        Assert.Null(JsonRecords.FromJson<Save>(json));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void Null_is_written_as_empty_text()
    {
        Assert.Equal("", JsonRecords.ToJson(null));
    }
}
