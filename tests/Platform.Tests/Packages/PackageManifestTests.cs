using Platform.Packages;

namespace Platform.Tests.Packages;

public sealed class PackageManifestTests
{
    [Theory]
    [InlineData("a.bundle", true)]
    [InlineData("ui_main.bundle", true)]
    [InlineData("../a.bundle", false)]
    [InlineData("x/../../a", false)]
    [InlineData("sub/a.bundle", false)]
    [InlineData("sub\\a.bundle", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("C:a", false)]
    public void Only_plain_names_become_cache_paths(string name, bool plain)
    {
        Assert.Equal(plain, PackageManifest.IsPlainFileName(name));
        var json = "{\"PackageName\":\"P\",\"PackageVersion\":\"1\",\"Bundles\":[{\"FileName\":" + System.Text.Json.JsonSerializer.Serialize(name) + ",\"Size\":1,\"Hash\":\"00\"}]}";
        var m = PackageManifest.Parse(json, out var error);
        Assert.Equal(plain, m != null);
        if (!plain) Assert.Contains("not a plain name", error);
    }

    [Fact]
    public void A_dependency_outside_the_manifest_is_an_error()
    {
        var json = "{\"PackageName\":\"P\",\"PackageVersion\":\"1\",\"Bundles\":[{\"FileName\":\"a\",\"Size\":1,\"Dependencies\":[\"b\"]}]}";
        Assert.Null(PackageManifest.Parse(json, out var error));
        Assert.Contains("dependency 'b'", error);
    }

    [Fact]
    public void Text_that_is_no_json_is_an_error()
    {
        Assert.Null(PackageManifest.Parse("{nope", out var error));
        Assert.StartsWith("manifest is not valid JSON", error);
    }
}
