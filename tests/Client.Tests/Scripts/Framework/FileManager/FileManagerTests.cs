using System.Security.Cryptography;
using System.Text;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.IO;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.FileManagerTests;

public sealed class FileManagerTests : ClientTestBase
{
    private readonly List<(string Path, enFileOperation Operation)> _failures = new();
    private readonly Action<string, enFileOperation> _previousHandler = FileManager.s_delegateOnOperateFileFail;

    public FileManagerTests()
    {
        FileManager.s_delegateOnOperateFileFail = (path, op) => _failures.Add((path, op));
    }

    private string Dir(string relative) => Path.Combine(PersistentData, relative);

    private string Touch(string relative, string text = "x")
    {
        var full = Dir(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    [Theory]
    [InlineData("a/", "b", "a/b")]
    [InlineData("a/", "/b", "a//b")]
    [InlineData(@"a\x", @"b\c", "a/x/b/c")]
    [InlineData("a", "", "a/")]
    public void CombinePath_JoinsWithOneReplacePass(string path1, string path2, string expected)
    {
        Assert.Equal(expected, FileManager.CombinePath(path1, path2));
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "x" }, "x/")]
    [InlineData(new[] { "a", "b", "c.txt" }, "a/b/c.txt")]
    public void CombinePaths_FoldsFromTheLeft(string[] values, string expected)
    {
        Assert.Equal(expected, FileManager.CombinePaths(values));
    }

    [Theory]
    [InlineData("///", "//")]
    [InlineData("a//b", "a/b")]
    [InlineData(@"a\\b", "a//b")]
    public void ReplacePathSymbol_MakesOnePass(string input, string expected)
    {
        Assert.Equal(expected, FileManager.ReplacePathSymbol(input));
    }

    [Theory]
    [InlineData(".gitignore", ".gitignore")]
    [InlineData("a.b/c", "a")]
    [InlineData("file.tar.gz", "file.tar")]
    [InlineData("noext", "noext")]
    [InlineData("x/.vscode/y", null)]
    [InlineData("a.idea", null)]
    [InlineData(null, null)]
    public void EraseExtension_Cases(string? input, string? expected)
    {
        Assert.Equal(expected, FileManager.EraseExtension(input));
    }

    [Theory]
    [InlineData("a.", "")]
    [InlineData("a.txt", ".txt")]
    [InlineData(".txt", "")]
    [InlineData("a", "")]
    public void GetExtension_Cases(string input, string expected)
    {
        Assert.Equal(expected, FileManager.GetExtension(input));
    }

    [Theory]
    [InlineData("/a", "/a")]
    [InlineData("x/a", "a")]
    [InlineData("plain", "plain")]
    [InlineData(null, null)]
    public void GetFullName_Cases(string? input, string? expected)
    {
        Assert.Equal(expected, FileManager.GetFullName(input));
    }

    [Fact]
    public void GetAllDirectoryHierarchyByPath_KeepsEmptySegments()
    {
        var list = new List<string> { "before" };
        FileManager.GetAllDirectoryHierarchyByPath("a//b/", list);
        Assert.Equal(new[] { "before", "a", "", "b", "" }, list);
    }

    [Fact]
    public void StringSplit_TrimsAndSplitsAtEveryCharacter_NullCallbackIsSkipped()
    {
        string[]? parts = null;
        FileManager.StringSplit("  a,b;c \n", ",;", p => parts = p);
        Assert.Equal(new[] { "a", "b", "c" }, parts);
        FileManager.StringSplit("a", ",", null);
    }

    [Fact]
    public void Paths_FollowTheLayoutUnderThePersistentDataFolder()
    {
        Assert.Equal(PersistentData + "/assetbundle/", PathDefine.AppPersistentDataPathPath());
        Assert.Equal(PersistentData + "/assetbundle/download/android/", PathDefine.AppGameResDownloadPath());
        Assert.Equal("/Android", FileManager.GetBuildABPath());
        Assert.Equal("file://", FileManager.GetLocalPathHeader());
        Assert.Equal("Android", PathDefine.GetPlatformName());
        Assert.Equal("Assets/AssetBundle/", PathDefine.GetRelativeAssetBundlePath());
        Assert.Equal("", PathDefine.ABResPersistentDataPathPath());
        Assert.Equal(Path.Combine(AppPaths.StreamingAssets, "a.json"), FileManager.GetStreamingAssetsPathWithHeader("a.json"));
    }

    [Fact]
    public void DeleteFile_OfAMissingFile_IsTrueWithoutCallback()
    {
        Assert.True(FileManager.DeleteFile(Dir("missing.bin")));
        Assert.True(FileManager.DeleteDirectory(Dir("missing")));
        Assert.Empty(_failures);
    }

    [Fact]
    public void GuardedOperations_DoTheirWork()
    {
        var folder = Dir("a/b/c");
        Assert.True(FileManager.CreateDirectory(folder));
        Assert.True(Directory.Exists(folder));

        var file = Path.Combine(folder, "f.bin");
        Assert.True(FileManager.WriteFile(file, new byte[] { 1, 2, 3 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(file));
        Assert.True(FileManager.DeleteFile(file));
        Assert.False(File.Exists(file));

        Assert.True(FileManager.DeleteDirectory(Dir("a")));
        Assert.False(Directory.Exists(Dir("a")));
        Assert.Empty(_failures);
    }

    [Fact]
    public void WriteFile_WithOffsetAndLength_OverALongerFile_LeavesExactlyThoseBytes()
    {
        var file = Dir("ten.bin");
        File.WriteAllBytes(file, new byte[10]);

        Assert.True(FileManager.WriteFile(file, new byte[] { 9, 1, 2, 3, 9 }, 1, 3));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(file));
    }

    [Fact]
    public void WriteFile_ThatFailsThreeTimes_DeletesTheFile_LogsOnce_CallsBackOnce()
    {
        var file = Dir("partial.bin");

        Assert.False(FileManager.WriteFile(file, new byte[2], 0, 5));

        Assert.False(File.Exists(file));
        Assert.Equal(new[] { (file, enFileOperation.WriteFile) }, _failures);
        var line = Assert.Single(Sink.Texts(LogKind.Info), l => l.StartsWith("Write File ", StringComparison.Ordinal));
        Assert.StartsWith("Write File " + file + " Error! Exception = System.Argument", line);
    }

    [Fact]
    public void CreateDirectory_ThatCannotBeMade_ReportsCreateDirectory()
    {
        var blocker = Touch("blocker");

        Assert.False(FileManager.CreateDirectory(Path.Combine(blocker, "sub")));

        Assert.Equal(enFileOperation.CreateDirectory, Assert.Single(_failures).Operation);
        Assert.Single(Sink.Texts(LogKind.Info), l => l.StartsWith("Create Directory ", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadFile_MissingEmptyAndFull()
    {
        Assert.Null(FileManager.ReadFile(Dir("none")));
        Assert.Contains(Sink.Texts(LogKind.Error), l => l.Contains("file path is not exit :" + Dir("none")));
        Assert.Null(FileManager.ReadFile(Touch("empty", "")));
        Assert.Equal("abc"u8.ToArray(), FileManager.ReadFile(Touch("full", "abc")));
    }

    [Fact]
    public void WriteFileText_IsUtf8WithoutByteOrderMark()
    {
        var file = Dir("t.txt");
        FileManager.WriteFile(file, "文字");
        Assert.Equal(Encoding.UTF8.GetBytes("文字"), File.ReadAllBytes(file));
    }

    [Fact]
    public void GetFileLength_MissingIsZero()
    {
        Assert.Equal(0, FileManager.GetFileLength(Dir("none")));
        Assert.Equal(3, FileManager.GetFileLength(Touch("three", "abc")));
    }

    [Fact]
    public void ClearDirectory_EmptiesButKeepsTheFolder()
    {
        Touch("c/a.txt");
        Touch("c/sub/b.txt");

        Assert.True(FileManager.ClearDirectory(Dir("c")));

        Assert.True(Directory.Exists(Dir("c")));
        Assert.Empty(Directory.GetFileSystemEntries(Dir("c")));
        Assert.False(FileManager.ClearDirectory(Dir("not-there")));
    }

    [Fact]
    public void ClearDirectory_WithFilters_DeletesOnlyMatches()
    {
        Touch("c/a.ab");
        Touch("c/b.txt");
        Touch("c/cache_1/x");
        Touch("c/keep/y");

        Assert.True(FileManager.ClearDirectory(Dir("c"), new[] { ".ab" }, new[] { "cache_" }));

        Assert.Equal(new[] { "b.txt", "keep" }, Directory.GetFileSystemEntries(Dir("c")).Select(Path.GetFileName).Order().ToArray());
        Assert.True(FileManager.ClearDirectory(Dir("c"), null, Array.Empty<string>()));
    }

    [Fact]
    public void GetAllFile_SkipsMetaFiles_EditorFolders_AndTheRemovedFolder()
    {
        Touch("root/a.txt");
        Touch("root/a.txt.meta");
        Touch("root/sub/b.txt");
        Touch("root/.vscode/settings.json");
        Touch("root/skip/c.txt");

        var files = new List<string>();
        FileManager.GetAllFile(Dir("root"), files, "skip");

        var root = FileManager.ReplacePathSymbol(Dir("root"));
        Assert.Equal(new[] { root + "/a.txt", root + "/sub/b.txt" }, files.Order().ToArray());
    }

    [Theory]
    [InlineData("com.maker.game/files")]
    [InlineData(".local/share/app")]
    [InlineData("my.idea.folder/x")]
    public void Listings_UnderAFolderWithADotInAnAncestor_StillWork(string ancestor)
    {
        Touch(ancestor + "/data/x.ab");
        Touch(ancestor + "/data/sub/y.ab");
        var start = Dir(ancestor + "/data");

        var all = new List<string>();
        FileManager.GetAllFile(start, all, null);
        var abs = new List<string>();
        FileManager.GetAllocateFile(start, ".ab", abs);

        Assert.Equal(2, all.Count);
        Assert.Equal(2, abs.Count);
        Assert.Contains(abs, f => f.EndsWith("/sub/y.ab", StringComparison.Ordinal));
    }

    [Fact]
    public void Listings_LookUpADottedSubfolderUnderItsCutName()
    {
        Touch("root/v1.2/inside.ab");
        Touch("root/v1/other.ab");

        var abs = new List<string>();
        FileManager.GetAllocateFile(Dir("root"), ".ab", abs);

        Assert.Equal(2, abs.Count);
        Assert.All(abs, f => Assert.EndsWith("/v1/other.ab", f));
    }

    [Fact]
    public void GetAllocateFile_OfAnEmptyOrMissingPath_AddsNothing()
    {
        var list = new List<string>();
        FileManager.GetAllocateFile("", ".ab", list);
        FileManager.GetAllocateFile(Dir("none"), ".ab", list);
        Assert.Empty(list);
    }

    [Fact]
    public void Md5_OfFilesStreamsBytesAndTexts_AgreeWithTheStandardDigest()
    {
        var data = new byte[3_000_001];
        new Random(7).NextBytes(data);
        var file = Dir("big.bin");
        File.WriteAllBytes(file, data);
        var expected = Convert.ToHexStringLower(MD5.HashData(data));

        Assert.Equal(expected, FileManager.GetFileMd5(file));
        Assert.Equal(expected, FileManager.GetFileMd5ByStream(file));
        Assert.Equal(expected, FileManager.GetMd5(data));
        using (var stream = new MemoryStream(data)) Assert.Equal(expected, FileManager.GetMd5(stream));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", FileManager.GetMd5("abc"));
    }

    [Fact]
    public void GetFileMd5_EmptyFileGivesTheEmptyDigest_MissingAndUnreadableGiveEmptyText()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", FileManager.GetFileMd5(Touch("empty", "")));
        Assert.Equal("", FileManager.GetFileMd5(Dir("none")));
        Assert.Equal("", FileManager.GetFileMd5ByStream(Dir("none")));

        var locked = Touch("locked", "secret");
        using (new FileStream(locked, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal("", FileManager.GetFileMd5(locked));
        }
        Assert.Contains(Sink.Texts(LogKind.Error), l => l.StartsWith("Get File Md5 " + locked, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ab")]
    [InlineData("k")]
    [InlineData("密钥")]
    public void Encrypt_XorsWithTheFoldedKeyByte_AndIsItsOwnInverse(string key)
    {
        var original = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
        byte folded = 0;
        foreach (var b in Encoding.UTF8.GetBytes(key)) folded ^= b;
        var data = (byte[])original.Clone();

        var result = FileManager.Encrypt(data, key);

        Assert.Same(data, result);
        Assert.Equal(original.Select(b => (byte)(b ^ folded)).ToArray(), result);
        Assert.Equal(original, FileManager.Encrypt(result, key));
    }

    [Theory]
    [InlineData("")]
    [InlineData("aa")]
    public void Encrypt_WithAKeyFoldingToZero_LeavesTheData(string key)
    {
        var data = new byte[] { 1, 2, 3 };
        Assert.Equal(new byte[] { 1, 2, 3 }, FileManager.Encrypt(data, key));
    }

    protected override void TearDown() => FileManager.s_delegateOnOperateFileFail = _previousHandler;
}
