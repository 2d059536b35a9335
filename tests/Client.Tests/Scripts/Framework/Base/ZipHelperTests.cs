using System.IO.Compression;
using System.Text;
using Client.Framework;
using Client.Tests.TestSupport;

namespace Client.Tests.Scripts.Framework.Base;

public sealed class ZipHelperTests : ClientTestBase
{
    private string Make(string relative, string text)
    {
        var full = Path.Combine(PersistentData, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    [Fact]
    public void ZipThenUnzip_RestoresEveryFile_EmptyFoldersAreLost()
    {
        Make("src/a.txt", "alpha");
        Make("src/sub/deeper/b.bin", new string('b', 10000));
        Directory.CreateDirectory(Path.Combine(PersistentData, "src/empty"));
        var zip = Path.Combine(PersistentData, "out.zip");

        ZipHelper.ZipFile(Path.Combine(PersistentData, "src"), zip);
        var result = ZipHelper.UnZipFile("  " + zip + " ", Path.Combine(PersistentData, "dst"));

        Assert.Equal(" ", result);
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(PersistentData, "dst/a.txt")));
        Assert.Equal(new string('b', 10000), File.ReadAllText(Path.Combine(PersistentData, "dst/sub/deeper/b.bin")));
        Assert.False(Directory.Exists(Path.Combine(PersistentData, "dst/empty")));
        using var archive = ZipFile.OpenRead(zip);
        Assert.Equal(new[] { "a.txt", "sub/deeper/b.bin" }, archive.Entries.Select(e => e.FullName).Order().ToArray());
        Assert.All(archive.Entries, e => Assert.True(e.Crc32 != 0));
    }

    [Fact]
    public void ZipFile_SkipsTheArchiveItselfWhenItLiesInsideTheFolder()
    {
        Make("src/a.txt", "alpha");
        var zip = Path.Combine(PersistentData, "src", "self.zip");

        ZipHelper.ZipFile(Path.Combine(PersistentData, "src") + "/", zip);

        using var archive = ZipFile.OpenRead(zip);
        Assert.Equal("a.txt", Assert.Single(archive.Entries).FullName);
    }

    [Fact]
    public void ZipFile_FailuresReachTheCaller()
    {
        Assert.ThrowsAny<IOException>(() => ZipHelper.ZipFile(Path.Combine(PersistentData, "missing"), Path.Combine(PersistentData, "x.zip")));
    }

    [Fact]
    public void OptimalCompression_IsZlibLevelSix()
    {
        var data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => $"line {i} of a compressible text; ")));
        Assert.Equal(Deflate(data, new ZLibCompressionOptions { CompressionLevel = 6 }), Deflate(data, null));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData("/abs/evil.txt")]
    public void UnZipFile_RefusesEntriesOutsideTheTarget(string entryName)
    {
        var zip = Path.Combine(PersistentData, "evil.zip");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            using (var w = new StreamWriter(archive.CreateEntry("ok.txt").Open())) w.Write("fine");
            using (var w = new StreamWriter(archive.CreateEntry(entryName).Open())) w.Write("evil");
        }
        var target = Path.Combine(PersistentData, "deep", "dst");

        var result = ZipHelper.UnZipFile(zip, target);

        Assert.StartsWith("1; ", result);
        Assert.True(File.Exists(Path.Combine(target, "ok.txt")));
        Assert.Empty(Directory.GetFiles(PersistentData, "evil.txt", SearchOption.AllDirectories));
        Assert.False(File.Exists("/abs/evil.txt"));
    }

    [Fact]
    public void UnZipFile_OfAMissingOrDamagedArchive_ReportsTheFailure()
    {
        Assert.StartsWith("1; ", ZipHelper.UnZipFile(Path.Combine(PersistentData, "none.zip"), PersistentData));
        var bad = Make("bad.zip", "not a zip");
        Assert.StartsWith("1; ", ZipHelper.UnZipFile(bad, Path.Combine(PersistentData, "dst")));
    }

    private static byte[] Deflate(byte[] data, ZLibCompressionOptions? options)
    {
        using var output = new MemoryStream();
        using (var deflate = options == null ? new DeflateStream(output, CompressionLevel.Optimal, true) : new DeflateStream(output, options, true))
            deflate.Write(data);
        return output.ToArray();
    }
}
