/*
 * Tests building a Material from a JSON file: one file that uses each kind of section, a table of
 * malformed files with the reason expected for each, and the caps on size and counts. TryRead
 * returns null and an error when it refuses a file, while a missing texture only adds a warning.
 * Shader names are looked up among registered shaders, so the standard ones must be registered
 * before any read.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialFileTests
{
    private readonly Texture2D _brick = new(4, 4) { Name = "brick" };

    /// <summary>
    /// xUnit creates a new instance for each test case, so this registration runs repeatedly and
    /// has to tolerate that.
    /// </summary>
    public MaterialFileTests() => StandardShaders.RegisterAll();

    /// <summary>
    /// Stands for the caller's texture lookup. Null means not found, which is how the missing
    /// detail map below gets its warning.
    /// </summary>
    private Texture? Textures(string address) => address == "World/brick.png" ? _brick : null;

    [Fact]
    public void EveryKindOfPropertyReads()
    {
        const string json = """
            { "shader": "Standard/Lit", "renderQueue": 2450, "enableInstancing": true,
              "floats": { "_Smoothness": 0.25 },
              "vectors": { "_Offset": [1, 2, 3, 4], "_Tiling": [2, 2] },
              "colors": { "_BaseColor": [1, 0.5, 0], "_EmissionColor": "#FF000080" },
              "textures": { "_BaseMap": "World/brick.png", "_DetailMap": "World/missing.png" },
              "keywords": [ "_MASKTRANSPARENT" ] }
            """;
        var material = MaterialFile.TryRead(Encoding.UTF8.GetBytes(json), "roof", Textures, out var error, out var warnings);
        Assert.Null(error);
        Assert.NotNull(material);
        Assert.Equal("roof", material!.name);
        Assert.Equal(StandardShaders.LitName, material.shader.Name);
        Assert.Equal(2450, material.renderQueue);
        Assert.True(material.enableInstancing);
        Assert.Equal(0.25f, material.GetFloat("_Smoothness"));
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_Offset"));
        // A vector with two numbers is filled up with zeros.
        Assert.Equal(new Vector4(2, 2, 0, 0), material.GetVector("_Tiling"));
        // A colour with three numbers gets alpha 1, unlike a short vector.
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), material.GetVector("_BaseColor"));
        Assert.Equal(1f, material.GetVector("_EmissionColor").X);
        // The last hex pair is alpha: 0x80 is 128, so about 0.502 after division by 255.
        Assert.Equal(128 / 255f, material.GetVector("_EmissionColor").W, 3);
        Assert.Same(_brick, material.GetTexture("_BaseMap"));
        // An address that is not found leaves the property null and the material is still
        // returned; the warning names both property and address.
        Assert.Null(material.GetTexture("_DetailMap"));
        Assert.Equal(new[] { "texture \"_DetailMap\": \"World/missing.png\" not found" }, warnings);
        Assert.True(material.IsKeywordEnabled("_MASKTRANSPARENT"));

        // With no renderQueue in the file, the queue comes from the shader, here 3000. The texture
        // lookup may be null when the file names no textures.
        var plain = MaterialFile.Read("""{ "shader": "Standard/UnlitTransparent" }"""u8, "glass", null);
        Assert.Equal(3000, plain.renderQueue);
        Assert.False(plain.enableInstancing);
    }

    /// <summary>
    /// Some values are valid JSON but still refused: 1e39 is above the largest float (about
    /// 3.4e38), 1.5 is not a whole queue number, and a vector takes at most four components. An
    /// unknown section is an error, so a misspelt name cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "Custom/Nope" }""", "shader \"Custom/Nope\" is not registered")]
    [InlineData("""{ "floats": {} }""", "\"shader\" is missing")]
    [InlineData("""{ "shader": "Standard/Lit", """, "not valid JSON")]
    [InlineData("""[ "Standard/Lit" ]""", "not a JSON object")]
    [InlineData("""{ "shader": "Standard/Lit", "renderQueue": 6000 }""", "renderQueue")]
    [InlineData("""{ "shader": "Standard/Lit", "renderQueue": 1.5 }""", "renderQueue")]
    [InlineData("""{ "shader": "Standard/Lit", "enableInstancing": 1 }""", "\"enableInstancing\" must be true or false")]
    [InlineData("""{ "shader": "Standard/Lit", "floats": { "_A": "high" } }""", "float \"_A\" is not a number")]
    [InlineData("""{ "shader": "Standard/Lit", "floats": { "_A": 1e39 } }""", "not a finite number")]
    [InlineData("""{ "shader": "Standard/Lit", "vectors": { "_V": [1, 2, 3, 4, 5] } }""", "vector \"_V\"")]
    [InlineData("""{ "shader": "Standard/Lit", "colors": { "_C": "#XYZ" } }""", "not a colour")]
    [InlineData("""{ "shader": "Standard/Lit", "textures": { "_T": 3 } }""", "not an address")]
    [InlineData("""{ "shader": "Standard/Lit", "keywords": [ 1 ] }""", "keyword")]
    [InlineData("""{ "shader": "Standard/Lit", "tint": [1, 1, 1] }""", "unknown section \"tint\"")]
    public void MalformedMaterialsAreRefusedWithTheReason(string json, string reason)
    {
        Assert.Null(MaterialFile.TryRead(Encoding.UTF8.GetBytes(json), "m", Textures, out var error, out _));
        // The actual error is passed as the assertion message, so a wrong reason shows up in the
        // test output.
        Assert.True(error != null && error.Contains(reason), error);
    }

    [Fact]
    public void CapsOnSizeAndCounts()
    {
        // One more than the cap, with distinct names so that duplicates cannot lower the count.
        var keywords = string.Join(", ", Enumerable.Range(0, MaterialFile.MaxKeywords + 1).Select(i => $"\"K{i}\""));
        // In a raw string with two dollar signs, single braces are plain JSON and double braces
        // insert a value.
        Assert.Null(MaterialFile.TryRead(Encoding.UTF8.GetBytes($$"""{ "shader": "Standard/Lit", "keywords": [ {{keywords}} ] }"""), "m", null, out var error, out _));
        Assert.Contains("keywords", error);

        var floats = string.Join(", ", Enumerable.Range(0, MaterialFile.MaxProperties + 1).Select(i => $"\"_F{i}\": 1"));
        Assert.Null(MaterialFile.TryRead(Encoding.UTF8.GetBytes($$"""{ "shader": "Standard/Lit", "floats": { {{floats}} } }"""), "m", null, out error, out _));
        Assert.Contains("properties", error);

        // The zero bytes are not JSON either, so an error about the cap shows that the size is
        // checked before parsing.
        Assert.Null(MaterialFile.TryRead(new byte[MaterialFile.MaxBytes + 1], "m", null, out error, out _));
        Assert.Contains("cap", error);
    }
}
