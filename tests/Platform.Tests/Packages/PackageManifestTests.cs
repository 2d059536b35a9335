/*
 * Checks that manifest parsing rejects bad input by returning null with an error text instead of
 * throwing. Each case builds a small JSON manifest that is valid except for the one thing under
 * test, so the error can have only one cause.
 */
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
        // Bundle names turn into paths below the cache folder, so separators, drive prefixes and
        // ".." must be refused. The name check and the parser have to agree on each case.
        Assert.Equal(plain, PackageManifest.IsPlainFileName(name));
        // Serialising the name escapes its backslash. Pasted in raw, "sub\a.bundle" would be
        // invalid JSON and fail for the wrong reason.
        var json = "{\"PackageName\":\"P\",\"PackageVersion\":\"1\",\"Bundles\":[{\"FileName\":" + System.Text.Json.JsonSerializer.Serialize(name) + ",\"Size\":1,\"Crc\":\"0a1b2c3d\",\"Hash\":\"00\"}]}";
        var m = PackageManifest.Parse(json, out var error);
        Assert.Equal(plain, m != null);
        if (!plain) Assert.Contains("not a plain name", error);
    }

    [Fact]
    public void A_dependency_outside_the_manifest_is_an_error()
    {
        // Bundle "a" depends on "b", which the list does not contain.
        var json = "{\"PackageName\":\"P\",\"PackageVersion\":\"1\",\"Bundles\":[{\"FileName\":\"a\",\"Size\":1,\"Crc\":\"00000000\",\"Dependencies\":[\"b\"]}]}";
        Assert.Null(PackageManifest.Parse(json, out var error));
        Assert.Contains("dependency 'b'", error);
    }

    [Theory]
    [InlineData("\"0a1B2c3D\"", true)]
    [InlineData("\"00000000\"", true)]
    [InlineData("\"\"", false)]
    [InlineData("\"  \"", false)]
    [InlineData("\"xyz\"", false)]
    [InlineData("\"0a1b2c3\"", false)]
    [InlineData("\"0a1b2c3d4\"", false)]
    [InlineData("\"+a1b2c3d\"", false)]
    [InlineData("\" a1b2c3d\"", false)]
    [InlineData("\"0x1b2c3d\"", false)]
    [InlineData(null, false)]
    public void A_crc_that_is_not_eight_hex_digits_is_a_manifest_error(string? crc, bool valid)
    {
        // The test values carry their own JSON quotes, and null leaves the member out altogether.
        // The cases with a sign, a space or "0x" are eight characters long, so a length check
        // alone would let them through.
        var crcMember = crc == null ? "" : ",\"Crc\":" + crc;
        var json = "{\"PackageName\":\"P\",\"PackageVersion\":\"1\",\"Bundles\":[{\"FileName\":\"a.bundle\",\"Size\":1" + crcMember + "}]}";

        var m = PackageManifest.Parse(json, out var error);

        Assert.Equal(valid, m != null);
        // Either letter case is accepted: "0a1B2c3D" must give 0x0A1B2C3D, which is 169,552,957.
        if (!valid) Assert.StartsWith("manifest CRC of 'a.bundle' is not 8 hex digits: ", error);
        else Assert.Equal(Convert.ToUInt32(crc!.Trim('"'), 16), m!.FindBundle("a.bundle")!.CrcValue);
    }

    [Fact]
    public void Text_that_is_no_json_is_an_error()
    {
        Assert.Null(PackageManifest.Parse("{nope", out var error));
        Assert.StartsWith("manifest is not valid JSON", error);
    }
}
