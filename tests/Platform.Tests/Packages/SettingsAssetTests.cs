/*
 * Checks how JSON settings files become typed objects: plain values map to members by name, while
 * members of asset types hold addresses that are looked up in the asset libraries. The constructor
 * fills the static libraries with a house template, a stone material and an icon, Decode feeds
 * JSON text to the decoders under a fixed address, and Dispose empties the libraries again. An
 * address that is not found is only logged, whereas JSON of the wrong shape fails the whole
 * decode.
 */
using System.Text;
using Engine.IO;
using Engine.Logging;
using Engine.Rendering;
using Engine.Templates;
using Platform.Packages;

namespace Platform.Tests.Packages;

public sealed class SettingsAssetTests : IDisposable
{
    private readonly RecordingLogSink _log = new();

    /// <summary>
    /// Covers a plain value, an array of values, single assets, an array and a list of assets, and
    /// a property beside the fields.
    /// </summary>
    public sealed class BuildAsset
    {
        public string name = "";
        public int cost;
        public float[] footprint = Array.Empty<float>();
        public SceneTemplate? prefab;
        public Mesh? mesh;
        public Material[]? materials;
        public List<Texture2D>? icons;
        public string label { get; set; } = "";
    }

    public SettingsAssetTests()
    {
        AssetDecoders.ResetToBuiltIns();
        AssetRegistries.ClearAll();
        // Errors go to this recording sink, so a test can compare the exact log text.
        EngineLog.SetSinks(_log);
        TemplateLibrary.Register("Buildings/House", SceneTemplate.Parse("""{ "name": "House" }""", "Buildings/House")!);
        MaterialLibrary.Register(new Material(new Shader("Game/Stone")) { name = "Stone" });
        TextureLibrary.Register("Icons/house.png", new Texture2D(2, 2));
    }

    public void Dispose()
    {
        AssetRegistries.ClearAll();
        EngineLog.SetSinks();
    }

    private static object? Decode(string json, Type type, out string? error) =>
        AssetDecoders.Decode(new AssetSource("Settings/Grid/House.asset", Encoding.UTF8.GetBytes(json)), type, out error);

    [Fact]
    public void FieldsMapByNameAndAssetFieldsResolveByAddress()
    {
        var asset = Assert.IsType<BuildAsset>(Decode("""
            { "cost": 120, "footprint": [2, 3], "prefab": "Buildings/House", "mesh": "Cube",
              "materials": ["Stone", "Glass"], "icons": ["Icons/house.png"], "label": "x" }
            """, typeof(BuildAsset), out var error));
        // Glass is not registered, yet there is no decode error: the array keeps both slots, the
        // second is null, and the log names the field with its index.
        Assert.Null(error);
        Assert.Equal("House", asset.name); // the file name
        Assert.Equal(120, asset.cost);
        Assert.Equal(new[] { 2f, 3f }, asset.footprint);
        Assert.Same(TemplateLibrary.Load("Buildings/House"), asset.prefab);
        Assert.Equal("Cube", asset.mesh!.name);
        Assert.Equal(2, asset.materials!.Length);
        Assert.Equal("Stone", asset.materials[0].name);
        Assert.Null(asset.materials[1]);
        Assert.Single(asset.icons!);
        Assert.Equal("x", asset.label);
        Assert.Equal(new[] { "settings asset 'Settings/Grid/House.asset': field 'materials[1]': Material 'Glass' not found" },
            _log.Texts(LogKind.Error));
        Assert.True(AssetDecoders.CanDecode(typeof(BuildAsset), "Settings/Grid/House.asset"));
        Assert.False(AssetDecoders.CanDecode(typeof(BuildAsset), "Settings/Grid/House.json"));
    }

    [Theory]
    [InlineData("""[1, 2]""", "JSON object")]
    [InlineData("""{ "cost": "many" }""", "cost")]
    [InlineData("""{ "mesh": 3 }""", "field 'mesh' is not an address")]
    [InlineData("""{ "materials": "Stone" }""", "field 'materials' is not a list")]
    [InlineData("""{ "cost": 1,""", "not a valid BuildAsset")]
    public void MalformedSettingsAreDecodeErrors(string json, string reason)
    {
        Assert.Null(Decode(json, typeof(BuildAsset), out var error));
        // The error is passed as the assertion message too, so a failing case shows the text it
        // really got.
        Assert.True(error != null && error.Contains(reason), error);
    }
}
