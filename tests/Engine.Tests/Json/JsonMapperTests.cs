/*
 * Checks JsonMapper in both directions: ToObject fills typed objects by exact member names, Parse
 * gives an untyped tree, and ToJson writes text that ToObject reads back. The nested types are its
 * targets, with Config covering scalars, collections, interfaces and untyped members. The theories
 * set out which scalars convert, which must fail and that integers stay exact to the ends of their
 * range. Failures are expected as JsonException, so callers have one type to catch.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Json;

namespace Engine.Tests.Json;

public sealed class JsonMapperTests
{
    /// <summary>
    /// Off is 0 and On is 1, which the conversion from the number 1 relies on.
    /// </summary>
    public enum Mode { Off, On }

    public sealed class ServerRecord
    {
        public string name = "";
        public int port;
    }

    public class Shape
    {
        public string kind = "shape";
    }

    /// <summary>
    /// A real subclass of Shape, there so that a "$type" naming it could take effect if the mapper
    /// followed such names.
    /// </summary>
    public sealed class Circle : Shape
    {
        public float radius;
    }

    /// <summary>
    /// Several defaults differ from the zero of their type, such as retries = 3 and scale = 1, so a
    /// member left alone can be told from one set to zero.
    /// </summary>
    public sealed class Config
    {
        public string env = "release";
        public int retries = 3;
        public long big;
        public float scale = 1f;
        public double ratio;
        public bool isDS;
        public Mode mode;
        public int? optional;
        public string Title { get; set; } = "untitled";
        /// <summary>
        /// Has no setter, so it cannot be filled, and ToJson leaves it out.
        /// </summary>
        public string ReadOnlyTitle => Title + "!";
        public ServerRecord? main;
        public ServerRecord[] servers = Array.Empty<ServerRecord>();
        public List<int> ports = new();
        /// <summary>
        /// Interface-typed members make the mapper choose a concrete collection itself, as counts
        /// does below.
        /// </summary>
        public IReadOnlyList<string> tags = Array.Empty<string>();
        public Dictionary<string, ServerRecord> byName = new();
        public IDictionary<string, int> counts = new Dictionary<string, int>();
        public Shape? shape;
        /// <summary>
        /// With object as its type the target says nothing, so the shape of the JSON decides what
        /// is stored.
        /// </summary>
        public object? extra;
        public JsonNode? raw;
    }

    /// <summary>
    /// Can point to itself, for the cycle test.
    /// </summary>
    public sealed class Node
    {
        public Node? next;
    }

    [Fact]
    public void A_configuration_record_is_filled_by_exact_names()
    {
        const string json = """
            {
              // comments and trailing commas are tolerated in configuration files
              "env": "test", "retries": 5, "big": 9007199254740993, "scale": 2.5, "ratio": 0.125,
              "isDS": true, "mode": "On", "optional": 4, "Title": "Lark",
              "main": { "name": "a", "port": 80, "unknown": [1, 2] },
              "servers": [ { "name": "b", "port": 81 }, { "name": "c" } ],
              "ports": [1, 2, 3], "tags": ["x", "y"],
              "byName": { "d": { "name": "d", "port": 82 } },
              "counts": { "k": 7 },
              "Env": "ignored: names are case-sensitive",
              "unknownKey": { "deep": true },
              "extra": { "list": [1, 2.5, "s", null, false] },
              "raw": { "any": "tree" },
            }
            """;

        var c = JsonMapper.ToObject<Config>(json);

        Assert.Equal("test", c.env);
        Assert.Equal(5, c.retries);
        // This is 2^53 + 1, which a double cannot hold; reading it through one would give a number
        // ending in 992.
        Assert.Equal(9007199254740993L, c.big);
        Assert.Equal(2.5f, c.scale);
        Assert.Equal(0.125, c.ratio);
        Assert.True(c.isDS);
        Assert.Equal(Mode.On, c.mode);
        Assert.Equal(4, c.optional);
        Assert.Equal("Lark", c.Title);
        Assert.Equal(("a", 80), (c.main!.name, c.main.port));
        Assert.Equal(new[] { "b", "c" }, c.servers.Select(s => s.name));
        // The second server has no port in the text, so the field keeps its default.
        Assert.Equal(0, c.servers[1].port);
        Assert.Equal(new[] { 1, 2, 3 }, c.ports);
        Assert.Equal(new[] { "x", "y" }, c.tags);
        Assert.Equal(82, c.byName["d"].port);
        Assert.Equal(7, c.counts["k"]);
        var extra = Assert.IsType<Dictionary<string, object?>>(c.extra);
        // In untyped data a whole number becomes a long and one with a fraction a double.
        Assert.Equal(new object?[] { 1L, 2.5, "s", null, false }, Assert.IsType<List<object?>>(extra["list"]));
        Assert.Equal("tree", (string?)c.raw!["any"]);
    }

    [Fact]
    public void Absent_keys_and_nulls_for_value_types_keep_defaults()
    {
        // An int cannot hold null, so retries keeps 3, while main, a reference, does take the
        // null.
        var c = JsonMapper.ToObject<Config>("""{ "retries": null, "main": null }""");

        Assert.Equal("release", c.env);
        Assert.Equal(3, c.retries);
        Assert.Equal(1f, c.scale);
        Assert.Null(c.main);
        Assert.Empty(c.ports);
    }

    [Fact]
    public void Type_names_in_the_data_never_choose_the_type()
    {
        // "$type" is treated like any other unknown key, and so is radius, which Shape does not
        // have. The data therefore cannot pick which class gets built.
        var c = JsonMapper.ToObject<Config>("""{ "shape": { "$type": "Circle", "kind": "round", "radius": 2 } }""");

        Assert.Equal(typeof(Shape), c.shape!.GetType());
        Assert.Equal("round", c.shape.kind);
    }

    /// <summary>
    /// Conversion is lenient where nothing is lost: "12.0" fits an int because its fraction is
    /// zero, and quoted numbers are parsed. A string target keeps the number as it was written, so
    /// 1.5e3 does not become 1500. 4000000000 is above int.MaxValue but fits a uint.
    /// </summary>
    public static TheoryData<string, Type, object> Conversions => new()
    {
        { "12", typeof(int), 12 },
        { "12.0", typeof(int), 12 },
        { "\"12\"", typeof(int), 12 },
        { "-3", typeof(long), -3L },
        { "4000000000", typeof(uint), 4000000000u },
        { "1.5", typeof(float), 1.5f },
        { "2", typeof(double), 2.0 },
        { "\"NaN\"", typeof(double), double.NaN },
        { "1.25", typeof(decimal), 1.25m },
        { "7", typeof(string), "7" },
        { "1.5e3", typeof(string), "1.5e3" },
        { "true", typeof(string), "true" },
        { "1", typeof(bool), true },
        { "0", typeof(bool), false },
        { "\"True\"", typeof(bool), true },
        { "1", typeof(Mode), Mode.On },
        { "\"Off\"", typeof(Mode), Mode.Off },
        { "\"x\"", typeof(char), 'x' },
        { "5", typeof(int?), 5 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Scalars_convert_to_the_target_type(string json, Type type, object expected)
    {
        Assert.Equal(expected, JsonMapper.ToObject(json, type));
    }

    /// <summary>
    /// Three kinds of failure: a value of the wrong kind, such as an object for an int; a target
    /// that cannot be built, such as IComparable or a dictionary with int keys; and numbers out of
    /// range, many of them one past the end, like 128 for sbyte. Enum names must match in case, so
    /// "on" fails. Half of a surrogate pair is rejected, also inside a member.
    /// </summary>
    [Theory]
    [InlineData("1.5", typeof(int))]
    [InlineData("3000000000", typeof(int))]
    [InlineData("-1", typeof(byte))]
    [InlineData("\"abc\"", typeof(int))]
    [InlineData("{}", typeof(int))]
    [InlineData("[1]", typeof(string))]
    [InlineData("\"on\"", typeof(Mode))]
    [InlineData("[]", typeof(ServerRecord))]
    [InlineData("{}", typeof(int[]))]
    [InlineData("{}", typeof(Dictionary<int, int>))]
    [InlineData("{}", typeof(IComparable))]
    [InlineData("-9223372036854775809", typeof(long))]
    [InlineData("9223372036854775808", typeof(long))]
    [InlineData("9.3e18", typeof(long))]
    [InlineData("18446744073709551616", typeof(ulong))]
    [InlineData("-1", typeof(ulong))]
    [InlineData("2147483648", typeof(int))]
    [InlineData("-2147483649", typeof(int))]
    [InlineData("4294967296", typeof(uint))]
    [InlineData("32768", typeof(short))]
    [InlineData("65536", typeof(ushort))]
    [InlineData("128", typeof(sbyte))]
    [InlineData("256", typeof(byte))]
    [InlineData("1e400", typeof(long))]
    [InlineData("\"\\ud800\"", typeof(string))]
    [InlineData("{\"env\": \"a\\udc00b\"}", typeof(Config))]
    public void Values_that_cannot_be_converted_throw(string json, Type type)
    {
        // ThrowsAny accepts JsonException and its subclasses, so an OverflowException or
        // FormatException that slipped through would fail the test.
        var ex = Assert.ThrowsAny<JsonException>(() => JsonMapper.ToObject(json, type));
        Assert.False(string.IsNullOrEmpty(ex.Message));
    }

    /// <summary>
    /// The largest long, 9223372036854775807, would round up to ...808 as a double and no longer
    /// fit, so these must be read as integers. Exponents are still allowed when the result is
    /// whole: 1e3 is 1000.
    /// </summary>
    [Theory]
    [InlineData("-9223372036854775808", typeof(long), long.MinValue)]
    [InlineData("9223372036854775807", typeof(long), long.MaxValue)]
    [InlineData("18446744073709551615", typeof(ulong), ulong.MaxValue)]
    [InlineData("-2147483648", typeof(int), int.MinValue)]
    [InlineData("1e3", typeof(int), 1000)]
    [InlineData("5.0", typeof(short), (short)5)]
    [InlineData("\"42\"", typeof(byte), (byte)42)]
    public void Integers_at_the_ends_of_their_range_are_read_exactly(string json, Type type, object expected)
    {
        Assert.Equal(expected, JsonMapper.ToObject(json, type));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\": }")]
    [InlineData("{\"a\": 1} trailing")]
    [InlineData("{'a': 1}")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    public void Malformed_text_throws(string json)
    {
        // Config has no member "a", so a repeated key is an error even when the key itself would
        // be ignored.
        Assert.ThrowsAny<JsonException>(() => JsonMapper.ToObject<Config>(json));
        // Parse has to reject the same texts, so both ways in agree on what valid JSON is.
        Assert.ThrowsAny<JsonException>(() => JsonMapper.Parse(json));
    }

    [Fact]
    public void Nested_errors_name_their_path()
    {
        // The first server is empty and valid, so the path must name index 1, counted from zero.
        var ex = Assert.ThrowsAny<JsonException>(() => JsonMapper.ToObject<Config>("""{ "servers": [ {}, { "port": "x" } ] }"""));
        Assert.Contains("$.servers[1].port", ex.Message);
    }

    [Fact]
    public void ToJson_writes_what_ToObject_reads()
    {
        // The values are picked to be hard to write: 0.1f has no exact binary form, and infinity
        // has no JSON number.
        var c = new Config
        {
            env = "dev", retries = 1, scale = 0.1f, ratio = double.PositiveInfinity, mode = Mode.On, Title = "t",
            main = new ServerRecord { name = "m", port = 1 }, ports = { 5 }, tags = new[] { "q" },
            byName = { ["n"] = new ServerRecord { name = "n" } }, extra = "e",
        };

        var json = JsonMapper.ToJson(c);
        var back = JsonMapper.ToObject<Config>(json);

        Assert.DoesNotContain("ReadOnlyTitle", json);
        // Comparing the two texts covers every written member at once, without needing equality on
        // Config.
        Assert.Equal(json, JsonMapper.ToJson(back));
        Assert.Equal(0.1f, back.scale);
        Assert.Equal(double.PositiveInfinity, back.ratio);
        Assert.Equal("n", back.byName["n"].name);
    }

    [Fact]
    public void ToJson_of_a_cycle_throws()
    {
        var a = new Node();
        a.next = a;
        // A cycle has no finite text. It must end in an exception that can be caught, since a
        // stack overflow would end the whole test process.
        Assert.ThrowsAny<JsonException>(() => JsonMapper.ToJson(a));
    }

    [Fact]
    public void Parse_gives_a_tree()
    {
        var tree = JsonMapper.Parse("""{ "a": [1, { "b": "c" }] }""")!;
        Assert.Equal("c", (string?)tree["a"]![1]!["b"]);
        // The JSON text null gives a C# null, not a node that stands for null.
        Assert.Null(JsonMapper.Parse("null"));
    }
    [Fact]
    public void Dates_are_iso_8601_with_fraction_and_offset_and_unicode_may_stay_unescaped()
    {
        // Fractions are written with seven digits, so 123 ms becomes .1230000.
        var at = new DateTimeOffset(2026, 12, 29, 21, 5, 7, 123, TimeSpan.FromHours(8));
        Assert.Equal("\"2026-12-29T21:05:07.1230000+08:00\"", JsonMapper.ToJson(at));
        var local = new DateTime(2026, 1, 2, 3, 4, 5, 600, DateTimeKind.Local);
        // The offset depends on the machine's time zone and, with daylight saving, on the date, so
        // it is looked up for this very time.
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // The hh format of a TimeSpan writes no sign, so it is added separately.
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        Assert.Equal($"\"2026-01-02T03:04:05.6000000{sign}{offset:hh\\:mm}\"", JsonMapper.ToJson(local));
        // UTC is written as +00:00, not as Z, so all dates share one form.
        Assert.Equal("\"2026-01-02T03:04:05.0000000+00:00\"", JsonMapper.ToJson(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc)));

        var record = new Dictionary<string, object> { ["name"] = "晴岚", ["q"] = "a\"<b>" };
        Assert.Equal("{\"name\":\"\\u6674\\u5C9A\",\"q\":\"a\\u0022\\u003Cb\\u003E\"}", JsonMapper.ToJson(record));
        // With the flag they stay readable; the quote is still escaped, since it would otherwise
        // end the string.
        Assert.Equal("{\"name\":\"晴岚\",\"q\":\"a\\\"<b>\"}", JsonMapper.ToJson(record, unescapedUnicode: true));
    }
}
