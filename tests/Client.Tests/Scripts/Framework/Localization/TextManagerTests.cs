/*
 * Checks the text table: how "key = text" lines are parsed, what a lookup gives for unknown keys,
 * and how the built-in table is loaded. Parser tests use a separate TextManager filled by
 * Loaded(), while tests of the built-in table and of the static GetText with arguments go through
 * the singleton. A key without usable text is returned as its own text, so many tests detect an
 * ignored line by getting the key back. The last test compares the parser with PlainReading, a
 * simple second implementation.
 */
using System.Text;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.IO;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.Localization;

public sealed class TextManagerTests : ClientTestBase
{
    private static TextManager Loaded(string table)
    {
        var manager = new TextManager();
        manager.LoadText(Encoding.UTF8.GetBytes(table));
        return manager;
    }

    /// <summary>
    /// The line is split at the first run of "=" that follows some text: "a==b" gives b, a leading
    /// "=" is skipped, and later ones stay in the text. Key and text are trimmed, and a backslash
    /// followed by n becomes a line feed.
    /// </summary>
    [Theory]
    [InlineData("a = x", "a", "x")]
    [InlineData("e=f=g", "e", "f=g")]
    [InlineData("k=line1\\nline2", "k", "line1\nline2")]
    [InlineData("\t\tk = tabbed", "k", "tabbed")]
    [InlineData("a==b", "a", "b")]
    [InlineData("=x=y", "x", "y")]
    [InlineData("k =  v = w ", "k", "v = w")]
    [InlineData("中文键 = 中文", "中文键", "中文")]
    public void Lines_GiveTheirKeyAndText(string line, string key, string text)
    {
        Assert.Equal(text, Loaded(line).GetText(key));
    }

    /// <summary>
    /// "empty = " does split into two parts, but its text is blank after trimming, so the lookup
    /// falls back to the key just as for a line that was dropped.
    /// </summary>
    [Theory]
    [InlineData("// c = comment", "// c")]
    [InlineData("nokey =", "nokey")]
    [InlineData("= notext", "= notext")]
    [InlineData("empty = ", "empty")]
    [InlineData("plain", "plain")]
    public void IgnoredLines_LeaveTheKeyAsItsOwnText(string line, string key)
    {
        Assert.Equal(key, Loaded(line).GetText(key));
    }

    [Fact]
    public void CrLfAndBlankLines_ChangeNothing_ALaterLineWins()
    {
        var manager = Loaded("a=1\r\n\r\n\r\nb=2\r\na=3\n\n");

        Assert.Equal("3", manager.GetText("a"));
        Assert.Equal("2", manager.GetText("b"));
        Assert.Equal("missing", manager.GetText("missing"));
        Assert.True(manager.IsTextLoaded());
    }

    [Fact]
    public void LoadText_ReplacesTheTable_NullLeavesIt()
    {
        var manager = Loaded("a=1");
        manager.LoadText(null);
        Assert.Equal("1", manager.GetText("a"));

        manager.LoadText(Encoding.UTF8.GetBytes("b=2"));
        // The new table replaces the old one and is not merged into it, so "a" is unknown again.
        Assert.Equal("a", manager.GetText("a"));
        Assert.Equal("2", manager.GetText("b"));
    }

    [Fact]
    public void BeforeAnyTable_TextsAreTheirKeys()
    {
        var manager = new TextManager();
        Assert.False(manager.IsTextLoaded());
        Assert.Equal("k", manager.GetText("k"));
    }

    [Fact]
    public void Init_LoadsTheBuiltInTable()
    {
        var root = Path.Combine(PersistentData, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Databin"));
        File.WriteAllText(Path.Combine(root, "Databin", "Text.txt"), "hello = 你好 {0}\nbad = {x}\n");
        // The file and its root must be in place before GetInstance() is first called, because
        // creating the instance loads the table.
        BuiltinResources.AddRoot(root);

        Assert.Equal("你好 {0}", TextManager.GetInstance().GetText("hello"));
        Assert.Equal("你好 世界", TextManager.GetText("hello", "世界"));
        // An unknown key serves as its own format string, so its placeholder is still filled.
        Assert.Equal("missing 1", TextManager.GetText("missing {0}", "1"));
    }

    [Fact]
    public void AMalformedFormat_IsLoggedAndReturnedUnformatted()
    {
        TextManager.GetInstance().LoadText(Encoding.UTF8.GetBytes("bad = {x} and {0"));

        Assert.Equal("{x} and {0", TextManager.GetText("bad", "arg"));
        // The check searches for the key instead of counting errors, since the missing built-in
        // table logs one too.
        Assert.Contains(Sink.Texts(LogKind.Error), l => l.Contains("bad", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingBuiltInTable_LogsAnError_AndLeavesAnEmptyTable()
    {
        var manager = TextManager.GetInstance();

        Assert.Single(Sink.Texts(LogKind.Error), l => l.Contains("Databin/Text", StringComparison.Ordinal));
        Assert.False(manager.IsTextLoaded());
        Assert.Equal("k", manager.GetText("k"));
    }

    [Fact]
    public void Parsing_AgreesWithAPlainSplitOfEachLine()
    {
        // The fixed seed repeats the same 300 tables on every run, so a failure can be reproduced.
        // The pieces favour separators, comment marks, blanks and escapes, where the two readings
        // are most likely to differ.
        var random = new Random(11);
        var pieces = new[] { "a", "b", "=", "==", " ", "\t", "中", "//", "\\n", "x y", "é" };
        for (var round = 0; round < 300; round++)
        {
            var lines = Enumerable.Range(0, 8).Select(_ => string.Concat(Enumerable.Range(0, random.Next(1, 6)).Select(_ => pieces[random.Next(pieces.Length)]))).ToArray();
            var manager = Loaded(string.Join(random.Next(2) == 0 ? "\n" : "\r\n", lines));

            foreach (var (key, text) in PlainReading(lines))
                Assert.Equal(text.Length == 0 ? key : text, manager.GetText(key));
        }
    }

    private static Dictionary<string, string> PlainReading(IEnumerable<string> lines)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in lines)
        {
            // Only characters below the space are stripped here. A line that starts with a space
            // and then "//" is therefore no comment: " //=a" gives the key "//".
            var line = raw.TrimStart(Enumerable.Range(0, 0x20).Select(c => (char)c).ToArray());
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var parts = line.Split('=', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) continue;
            // Assignment through the indexer lets a later line win, even when its text is blank
            // and the lookup then falls back to the key.
            map[parts[0].Trim()] = parts[1].Trim().Replace("\\n", "\n");
        }
        return map;
    }
}
