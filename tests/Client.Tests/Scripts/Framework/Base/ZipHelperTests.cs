/*
 * Checks ZipHelper in both directions: ZipFile packs a folder and UnZipFile extracts an archive.
 * The two report failure differently: ZipFile throws, while UnZipFile returns a single space on
 * success and a text starting with "1; " on failure. Archives come from ZipHelper itself, from
 * Info-ZIP fixtures and from MakeArchive, which builds ones that must be refused. A refused
 * archive must leave the target untouched, so those tests also look at the file system afterwards.
 */
using System.IO.Compression;
using System.Text;
using Client.Framework;
using Client.Tests.TestSupport;

namespace Client.Tests.Scripts.Framework.Base;

public sealed class ZipHelperTests : ClientTestBase
{
    /// <summary>
    /// Creates missing parent folders first, so callers can pass nested paths, and returns the full
    /// path of the written file.
    /// </summary>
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
        // The blanks around the archive path are deliberate: UnZipFile has to cope with them.
        var result = ZipHelper.UnZipFile("  " + zip + " ", Path.Combine(PersistentData, "dst"));

        Assert.Equal(" ", result);
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(PersistentData, "dst/a.txt")));
        Assert.Equal(new string('b', 10000), File.ReadAllText(Path.Combine(PersistentData, "dst/sub/deeper/b.bin")));
        Assert.False(Directory.Exists(Path.Combine(PersistentData, "dst/empty")));
        using var archive = ZipFile.OpenRead(zip);
        // Entry names are relative to the zipped folder and use forward slashes; the folder name
        // "src" is not part of them.
        Assert.Equal(new[] { "a.txt", "sub/deeper/b.bin" }, archive.Entries.Select(e => e.FullName).Order().ToArray());
        Assert.All(archive.Entries, e => Assert.True(e.Crc32 != 0));
    }

    [Fact]
    public void ZipFile_SkipsTheArchiveItselfWhenItLiesInsideTheFolder()
    {
        Make("src/a.txt", "alpha");
        // The archive is created inside the folder being packed, so it could be picked up as one
        // of its own entries. The trailing slash on the folder below must not upset the relative
        // names either.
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

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Zip", name);

    /// <summary>The tree the Info-ZIP fixtures were made from (see Fixtures/Zip/README.txt).</summary>
    private string WriteFixtureTree(string folder)
    {
        var root = Path.Combine(PersistentData, folder);
        Make(folder + "/a.txt", "alpha\n");
        // Repetitive text, so the deflate fixture holds truly compressed data for this file.
        Make(folder + "/sub/b.txt", string.Concat(Enumerable.Range(0, 300).Select(i => $"line {i} of a compressible text; ")));
        Directory.CreateDirectory(Path.Combine(root, "sub/deeper"));
        // Every byte value from 0 to 255, four times over (1024 bytes), so any text conversion or
        // line-end change would show up.
        File.WriteAllBytes(Path.Combine(root, "sub/deeper/c.bin"), Enumerable.Repeat(Enumerable.Range(0, 256).Select(i => (byte)i), 4).SelectMany(b => b).ToArray());
        Make(folder + "/zero.txt", "");
        return root;
    }

    /// <summary>
    /// Each line of the listing has three tab-separated columns: name, size in decimal and CRC in
    /// hexadecimal, hence the base 16.
    /// </summary>
    private static (string Name, long Size, uint Crc)[] FixtureEntries() =>
        File.ReadAllLines(Fixture("entries.tsv")).Select(l => l.Split('\t'))
            .Select(f => (f[0], long.Parse(f[1]), Convert.ToUInt32(f[2], 16))).ToArray();

    [Theory]
    [InlineData("infozip-deflate.zip")]
    [InlineData("infozip-stored.zip")]
    public void Archives_made_by_Info_ZIP_extract_to_the_tree_they_were_made_from(string archive)
    {
        var expected = WriteFixtureTree("expected");
        var target = Path.Combine(PersistentData, "dst");

        Assert.Equal(" ", ZipHelper.UnZipFile(Fixture(archive), target));

        foreach (var (name, size, _) in FixtureEntries())
        {
            Assert.Equal(size, new FileInfo(Path.Combine(target, name)).Length);
            Assert.Equal(File.ReadAllBytes(Path.Combine(expected, name)), File.ReadAllBytes(Path.Combine(target, name)));
        }
        // WriteFixtureTree does not create this folder, so it has to come from the archive's own
        // entries. ZipFile, by contrast, writes nothing for empty folders.
        Assert.True(Directory.Exists(Path.Combine(target, "empty")));
    }

    [Fact]
    public void The_project_s_archive_lists_the_entries_Info_ZIP_lists_for_the_same_tree()
    {
        var zip = Path.Combine(PersistentData, "ours.zip");
        ZipHelper.ZipFile(WriteFixtureTree("tree"), zip);

        using var archive = ZipFile.OpenRead(zip);
        // Both sides are sorted ordinally because the order of entries within an archive is not
        // part of the comparison.
        Assert.Equal(FixtureEntries().OrderBy(e => e.Name, StringComparer.Ordinal),
            archive.Entries.Select(e => (e.FullName, e.Length, e.Crc32)).OrderBy(e => e.FullName, StringComparer.Ordinal));
        Assert.Equal(" ", ZipHelper.UnZipFile(zip, Path.Combine(PersistentData, "back")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(PersistentData, "tree/sub/b.txt")), File.ReadAllBytes(Path.Combine(PersistentData, "back/sub/b.txt")));
    }

    /// <summary>
    /// Create mode accepts repeated entry names, which the duplicate cases rely on. The archive is
    /// disposed on return, and that writes its directory, so the caller gets a complete file.
    /// </summary>
    private string MakeArchive(string name, params (string Entry, byte[] Data)[] entries)
    {
        var zip = Path.Combine(PersistentData, name);
        using var archive = ZipFile.Open(zip, ZipArchiveMode.Create);
        foreach (var (entry, data) in entries)
            using (var stream = archive.CreateEntry(entry, CompressionLevel.SmallestSize).Open()) stream.Write(data);
        return zip;
    }

    /// <summary>
    /// The first value picks the archive built in the test; the second is how the message must
    /// begin after "1; ". The names are compared without regard to case and after "./" is resolved.
    /// </summary>
    public static TheoryData<string, string> RefusedArchives => new()
    {
        { "duplicate", "entry 'a.txt' appears more than once" },
        { "duplicate-case", "entry 'A.TXT' appears more than once" },
        { "duplicate-dot", "entry './a.txt' appears more than once" },
        { "ratio", "the archive grows more than 200 times its " },
        { "entries", "the archive has 10001 entries, more than 10000" },
    };

    [Theory]
    [MemberData(nameof(RefusedArchives))]
    public void A_refused_archive_leaves_the_target_as_it_was(string kind, string reason)
    {
        var one = Encoding.UTF8.GetBytes("one");
        // For "ratio", 3 << 20 is 3,145,728 zero bytes, which deflate packs into a few kilobytes,
        // far beyond the 200-fold limit. The default arm is "entries", with one entry more than
        // MaxEntries.
        var zip = kind switch
        {
            "duplicate" => MakeArchive("d.zip", ("a.txt", one), ("b.txt", one), ("a.txt", Encoding.UTF8.GetBytes("two"))),
            "duplicate-case" => MakeArchive("d.zip", ("a.txt", one), ("A.TXT", one)),
            "duplicate-dot" => MakeArchive("d.zip", ("a.txt", one), ("./a.txt", one)),
            "ratio" => MakeArchive("r.zip", ("a.txt", one), ("zeros.bin", new byte[3 << 20])),
            _ => MakeArchive("e.zip", Enumerable.Range(0, ZipHelper.MaxEntries + 1).Select(i => ($"f{i}", Array.Empty<byte>())).ToArray()),
        };
        var target = Path.Combine(PersistentData, "dst");
        // The target already has content, and a.txt is also an entry in the refused archives
        // except "entries", so a partial extraction would show as a changed or extra file.
        Make("dst/kept.txt", "kept");
        Make("dst/a.txt", "old");

        var result = ZipHelper.UnZipFile(zip, target);

        Assert.StartsWith("1; " + reason, result);
        Assert.Equal(new[] { "a.txt", "kept.txt" }, Directory.GetFileSystemEntries(target).Select(Path.GetFileName).Order().ToArray());
        Assert.Equal("old", File.ReadAllText(Path.Combine(target, "a.txt")));
        // No working folder with this marker in its name may be left beside the target.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(PersistentData), e => Path.GetFileName(e).Contains(".unzip-"));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData("/abs/evil.txt")]
    public void UnZipFile_RefusesEntriesOutsideTheTarget(string entryName)
    {
        var zip = Path.Combine(PersistentData, "evil.zip");
        // The block closes the archive before UnZipFile opens it; its directory is only written on
        // disposal.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            // A harmless entry comes first, so the missing target folder below proves that nothing
            // is extracted before a bad name is found.
            using (var w = new StreamWriter(archive.CreateEntry("ok.txt").Open())) w.Write("fine");
            using (var w = new StreamWriter(archive.CreateEntry(entryName).Open())) w.Write("evil");
        }
        // The target lies two levels down so that a climbing name still lands under
        // PersistentData, where the search below would find it: "sub/../../evil.txt" resolves to
        // deep/evil.txt.
        var target = Path.Combine(PersistentData, "deep", "dst");

        var result = ZipHelper.UnZipFile(zip, target);

        Assert.StartsWith("1; ", result);
        Assert.False(Directory.Exists(target));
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
}
