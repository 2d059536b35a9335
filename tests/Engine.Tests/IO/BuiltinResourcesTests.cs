/*
 * Checks how BuiltinResources finds files by name without extension in an ordered list of root
 * folders. Each test gets two temporary roots, the first searched before the second, and a log
 * capture that tells a missing resource from a refused name. The roots are static, so Dispose
 * resets them.
 */
using System.Text;
using Engine.IO;
using Engine.Tests.Support;

namespace Engine.Tests.IO;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps other tests of that
/// collection from changing the shared roots midway.
/// </summary>
[Collection(EngineGlobalsCollection.Name)]
public sealed class BuiltinResourcesTests : IDisposable
{
    private readonly TempDir _first = new();
    private readonly TempDir _second = new();
    private readonly LogCapture _log = new();

    public BuiltinResourcesTests()
    {
        BuiltinResources.AddRoot(_first.Path);
        BuiltinResources.AddRoot(_second.Path);
    }

    public void Dispose()
    {
        // The roots are reset before their folders are deleted, so none is left pointing at a
        // folder that is gone.
        BuiltinResources.ResetRoots();
        _log.Dispose();
        _first.Dispose();
        _second.Dispose();
    }

    [Theory]
    [InlineData("GameConfig", "GameConfig")]
    [InlineData("GameConfig.txt", "GameConfig")]
    [InlineData("GameConfig.json", "GameConfig")]
    [InlineData("Databin/Text.bytes", "Databin/Text")]
    public void A_name_matches_files_with_any_known_extension(string file, string name)
    {
        _first.Write(file, "content of " + file);

        var asset = BuiltinResources.LoadText(name);

        Assert.NotNull(asset);
        Assert.Equal("content of " + file, asset.Text);
        // The asset's name is the last path segment alone: "Databin/Text" gives "Text".
        Assert.Equal(name.Split('/')[^1], asset.Name);
    }

    [Fact]
    public void Text_drops_a_byte_order_mark_but_bytes_keep_it()
    {
        // The UTF-8 preamble is three bytes, put here in front of the text.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("名字")).ToArray();
        File.WriteAllBytes(_first.File("Bom.txt"), bytes);

        var asset = BuiltinResources.LoadText("Bom")!;

        Assert.Equal("名字", asset.Text);
        Assert.Equal(bytes, asset.Bytes);
    }

    [Fact]
    public void Earlier_roots_and_extensions_win()
    {
        _first.Write("Config.json", "first json");
        _first.Write("Config.bytes", "first bytes");
        _second.Write("Config.txt", "second txt");

        // Within the first root .json comes before .bytes, and any match there comes before the
        // second root.
        Assert.Equal("first json", BuiltinResources.LoadText("Config")!.Text);

        _first.Write("Config", "first plain");
        // The plain file wins although "Config" was already loaded as JSON, so an earlier result
        // does not stick.
        Assert.Equal("first plain", BuiltinResources.LoadText("Config")!.Text);
    }

    [Fact]
    public void Missing_resources_and_removed_roots_give_null_without_error()
    {
        _second.Write("OnlySecond.txt", "x");
        Assert.Null(BuiltinResources.LoadText("Nothing/Here"));
        // Shows that the second root worked, so the null after RemoveRoot comes from the removal.
        Assert.True(BuiltinResources.Exists("OnlySecond"));

        BuiltinResources.RemoveRoot(_second.Path);

        Assert.Null(BuiltinResources.LoadText("OnlySecond"));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Databin/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Databin\\Text")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    public void Unsafe_names_are_refused_with_an_error(string name)
    {
        _first.Write("secret.txt", "no");

        Assert.Null(BuiltinResources.LoadText(name));
        // A refused name logs one error, whereas a missing one logs none; the null result alone
        // would not tell them apart.
        Assert.Single(_log.Errors);
    }
}
