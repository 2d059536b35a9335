/*
 * Checks the error log file: where it is created, which engine messages reach it, how it is capped
 * and rolled over, and what happens when it cannot be written. LogManager.GetInstance() creates or
 * reopens the file and starts recording, so tests prepare folders and paths before that call.
 * Exceptions arrive through the engine log, while size and encoding tests call ExecuteWriteLog
 * directly. Results are read through ReadLogData or from the file itself. The Log alias is needed
 * because the enclosing namespace also ends in Log.
 */
using System.Globalization;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.IO;
using Engine.Logging;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Log;

using Log = Client.Framework.Log;

public sealed class LogManagerTests : ClientTestBase
{
    private string LogFile => Path.Combine(PersistentData, "Log", "clienterrorlog.txt");

    [Fact]
    public void Init_CreatesAnEmptyLogFileUnderThePersistentDataFolder()
    {
        var manager = LogManager.GetInstance();

        // The manager's path uses forward slashes on every platform, so it is compared with
        // CombinePath and not with Path.Combine.
        Assert.Equal(LogManager.CombinePath(PersistentData, "Log/clienterrorlog.txt"), manager.logFilePath);
        Assert.True(File.Exists(LogFile));
        Assert.Equal("", manager.ReadLogData());
    }

    [Fact]
    public void Init_KeepsAnExistingLogFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
        File.WriteAllText(LogFile, "earlier\n");

        Assert.Equal("earlier\n", LogManager.GetInstance().ReadLogData());
    }

    [Fact]
    public void AnExceptionInAFrameHook_IsAppendedAsOneEntry_OtherLinesAreNot()
    {
        var manager = LogManager.GetInstance();
        var host = new SceneObject("Host");
        var thrower = host.AddComponent<ThrowingComponent>();

        EngineLog.Warning("warning line");
        EngineLog.Error("error line");
        Log.Error("framework error");
        Loop.Step();
        // The component throws on each update while enabled; switching it off after one frame
        // keeps the second step from adding another entry.
        thrower.Enabled = false;
        Loop.Step();

        var text = manager.ReadLogData();
        Assert.EndsWith("\n", text);
        // The message must occur on exactly one line, which rules out the same exception being
        // recorded twice.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("InvalidOperationException: boom"));
        Assert.DoesNotContain("warning line", text);
        Assert.DoesNotContain("error line", text);
        Assert.DoesNotContain("framework error", text);
    }

    [Fact]
    public void LogHandle_WritesDateTimeConditionAndStackTrace_EndedByALineFeed()
    {
        var culture = CultureInfo.CurrentCulture;
        // German date order differs from the invariant one, so the test shows that the stamp
        // follows the current culture and not a fixed format.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var manager = LogManager.GetInstance();

            manager.LogHandle("Cond", "Stack", LogKind.Exception);
            manager.LogHandle("Ignored", "Stack", LogKind.Error);

            var text = manager.ReadLogData();
            Assert.EndsWith("CondStack\n", text);
            // With the ten characters of "CondStack" and the line feed cut off, only the stamp is
            // left. No separator stands between stamp and condition, so any extra character would
            // make the exact parse fail.
            var stamp = text[..^"CondStack\n".Length];
            Assert.True(DateTime.TryParseExact(stamp, "G", CultureInfo.CurrentCulture, DateTimeStyles.None, out _), stamp);
        }
        finally
        {
            // The culture is restored even when an assertion fails, so that later code on this
            // thread does not inherit it.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_log_rolls_over_at_its_cap_and_keeps_one_previous_file()
    {
        var manager = LogManager.GetInstance();
        // An entry is 1 MiB including its line feed, and the two-digit counter brings it to
        // 1,048,578 bytes.
        var entry = new string('e', 1024 * 1024 - 1) + "\n";

        for (var i = 0; i < 30; i++) manager.ExecuteWriteLog(i.ToString("00") + entry);

        var current = new FileInfo(LogFile).Length;
        var previous = new FileInfo(LogFile + ".1").Length;
        Assert.InRange(current, 1, LogManager.MaxLogBytes);
        // The file rolls over when the next entry would not fit, so the previous file is short of
        // the cap by at most one entry: 1 << 20 bytes plus the two digits.
        Assert.InRange(previous, LogManager.MaxLogBytes - (1 << 20) - 2, LogManager.MaxLogBytes);
        // Later rollovers replace the ".1" file, so disk use stays within two files.
        Assert.Equal(new[] { "clienterrorlog.txt", "clienterrorlog.txt.1" }, Directory.GetFiles(Path.GetDirectoryName(LogFile)!).Select(Path.GetFileName).Order().ToArray());
        var text = manager.ReadLogData();
        Assert.EndsWith("29" + entry, text);
        // The text is plain ASCII, so its character count equals the file's byte count.
        Assert.Equal(current, text.Length);
    }

    [Fact]
    public void An_entry_larger_than_the_cap_is_cut_and_reading_back_stops_at_the_cap()
    {
        var manager = LogManager.GetInstance();
        manager.ExecuteWriteLog(new string('x', (int)LogManager.MaxLogBytes + 100));
        Assert.Equal(LogManager.MaxLogBytes, new FileInfo(LogFile).Length);

        // Appending behind the manager's back is the way to get a file larger than the cap, here
        // by four bytes.
        File.AppendAllText(LogFile, "tail");

        var text = manager.ReadLogData();
        Assert.Equal(LogManager.MaxLogBytes, text.Length);
        // Reading keeps the end and drops the oldest bytes: the first four x are skipped and
        // "tail" is still there.
        Assert.EndsWith("xtail", text);
    }

    [Fact]
    public void ResetLogData_EmptiesTheFile()
    {
        var manager = LogManager.GetInstance();
        manager.ExecuteWriteLog("entry\n");

        manager.ResetLogData();

        Assert.Equal("", manager.ReadLogData());
        Assert.Equal(0, new FileInfo(LogFile).Length);
    }

    [Fact]
    public void ExecuteWriteLog_AppendsUtf8WithoutByteOrderMark()
    {
        var manager = LogManager.GetInstance();

        manager.ExecuteWriteLog("异常\n");
        manager.ExecuteWriteLog("b\n");

        // The expected nine bytes are six for the two Chinese characters, one for "b" and two line
        // feeds. A byte order mark would add three, at the start or between the appended entries.
        Assert.Equal("异常\nb\n"u8.ToArray(), File.ReadAllBytes(LogFile));
    }

    [Fact]
    public void ExecuteWriteLog_DropsAnEntryItCannotWrite()
    {
        var manager = LogManager.GetInstance();
        // The path now names an existing folder, so opening it as a file fails. The test passes
        // only if that failure does not reach the caller.
        manager.logFilePath = LogManager.CombinePath(PersistentData, "Log");

        manager.ExecuteWriteLog("lost\n");

        Assert.True(Directory.Exists(manager.logFilePath));
    }

    [Fact]
    public void DestroyInstance_StopsRecording()
    {
        var manager = LogManager.GetInstance();
        LogManager.DestroyInstance();

        EngineLog.Exception(new InvalidOperationException("after"));

        // The reference kept from before still reads the file, which shows that the exception was
        // not written after the instance was destroyed.
        Assert.Equal("", manager.ReadLogData());
    }

    [Fact]
    public void Init_WhenTheFolderCannotBeMade_ReportsAnErrorAndRecordsNothing()
    {
        // A plain file stands where the data folder should be, so no "Log" folder can be created
        // below it. It has to be in place before GetInstance(), which creates the log.
        var blocker = Path.Combine(PersistentData, "file");
        File.WriteAllText(blocker, "");
        AppPaths.PersistentData = blocker;

        var manager = LogManager.GetInstance();
        EngineLog.Exception(new InvalidOperationException("unrecorded"));

        Assert.Equal("", manager.logFilePath);
        Assert.Equal("", manager.ReadLogData());
        // Only the failed creation is logged as an Error; the exception above has its own kind and
        // does not disturb the count.
        Assert.StartsWith("CreteLogFile " + blocker + " Error! Exception = ", Assert.Single(Sink.Texts(LogKind.Error)));
        // Called directly, the method lets the IOException through; during creation of the
        // instance it is caught and reported. ThrowsAny also accepts subclasses, as the concrete
        // type may depend on the platform.
        Assert.ThrowsAny<IOException>(manager.CreteLogFile);
    }

    /// <summary>
    /// A trailing slash on the first part does not lead to a double one, and backslashes are turned
    /// into forward slashes.
    /// </summary>
    [Theory]
    [InlineData(@"C:\data\app", "Log", "C:/data/app/Log")]
    [InlineData("/home/u/data/", "Log", "/home/u/data/Log")]
    [InlineData("a", "b/c.txt", "a/b/c.txt")]
    public void CombinePath_JoinsWithSingleForwardSlashes(string path1, string path2, string expected)
    {
        Assert.Equal(expected, LogManager.CombinePath(path1, path2));
    }

    [Theory]
    [InlineData("a//b", "a/b")]
    [InlineData(@"a\b\c", "a/b/c")]
    [InlineData("a/b", "a/b")]
    public void ReplacePathSymbol_FoldsDoubleSlashesThenTurnsBackslashes(string path, string expected)
    {
        Assert.Equal(expected, LogManager.ReplacePathSymbol(path));
    }

    /// <summary>
    /// Stands in for faulty game code: the exception leaves OnUpdate and has to be caught and
    /// logged by the frame loop.
    /// </summary>
    private sealed class ThrowingComponent : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
