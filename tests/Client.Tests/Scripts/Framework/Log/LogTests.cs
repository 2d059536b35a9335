/*
 * Checks the static Log class: the colour, tag and channel of each level, the switches that
 * silence it, and the helpers that write tagged values. Messages end up in Sink, where the tests
 * look at the recorded entries. Levels and helpers are passed as names, because attributes cannot
 * hold delegates; Write, SetSwitch, Tagged and SetTagGate turn a name into the matching call or
 * field. The switches are static, so their order of change within a test matters.
 */
using System.Text.RegularExpressions;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.Log;

using Log = Client.Framework.Log;

public sealed class LogTests : ClientTestBase
{
    /// <summary>
    /// Only Warning and Error have a channel of their own. Except and Critical are written as Info,
    /// so a filter on the error channel does not see them.
    /// </summary>
    [Theory]
    [InlineData("Debug", LogKind.Info, "#FFFFFF", " [Debug] ")]
    [InlineData("Info", LogKind.Info, "#0BCD32", " [Info] ")]
    [InlineData("Warning", LogKind.Warning, "#DBDB00", " [Warning] ")]
    [InlineData("System", LogKind.Info, "#00FFFF", " [System] ")]
    [InlineData("Error", LogKind.Error, "#D40909", " [Error] ")]
    [InlineData("Except", LogKind.Info, "#0707D2", " [Except] ")]
    [InlineData("Critical", LogKind.Info, "#878787", " [Critical] ")]
    public void EachLevel_WritesATimedTaggedColouredLineToItsChannel(string level, LogKind channel, string color, string tag)
    {
        Write(level, "x");

        var entry = Assert.Single(Sink.Entries);
        Assert.Equal(channel, entry.Kind);
        // The time varies and is matched by its digits alone; the tag is escaped because its
        // square brackets would otherwise form a character class.
        Assert.Matches("^<color=" + color + @">\d\d:\d\d:\d\d" + Regex.Escape(tag) + "x</color>$", entry.Text);
    }

    [Theory]
    [InlineData("Debug")]
    [InlineData("Info")]
    [InlineData("Warning")]
    [InlineData("System")]
    [InlineData("Error")]
    [InlineData("Except")]
    [InlineData("Critical")]
    public void ALevel_WritesNothing_WhenItsOwnSwitchOrTheMasterSwitchIsOff(string level)
    {
        // First the master switch is off while the level's own is on, then the other way round, so
        // each is shown to be enough on its own.
        Log.IsOpen = false;
        Write(level, "x");
        Log.IsOpen = true;
        SetSwitch(level, false);
        Write(level, "x");

        Assert.Empty(Sink.Entries);
        // Another level must still get through, which proves that the silence came from the
        // level's own switch and not from the master.
        Write(level == "Debug" ? "Info" : "Debug", "other");
        Assert.Single(Sink.Entries);
    }

    [Fact]
    public void ANullContent_LeavesTheTextEmpty()
    {
        Log.Info(null);

        Assert.Matches(@"^<color=#0BCD32>\d\d:\d\d:\d\d \[Info\] </color>$", Assert.Single(Sink.Entries).Text);
    }

    /// <summary>
    /// This path adds neither time nor tag. Level 3 goes to Warning and 5 to Error; the other
    /// numbers here go to Info, and those outside 1 to 6 are grey.
    /// </summary>
    [Theory]
    [InlineData(0, LogKind.Info, "<color=#878787>x</color>")]
    [InlineData(3, LogKind.Warning, "<color=#DBDB00>x</color>")]
    [InlineData(5, LogKind.Error, "<color=#D40909>x</color>")]
    [InlineData(7, LogKind.Info, "<color=#878787>x</color>")]
    [InlineData(99, LogKind.Info, "<color=#878787>x</color>")]
    public void SetDebugLog_WrapsTheContentInTheLevelsColour(int level, LogKind channel, string text)
    {
        Log.SetDebugLog("x", level);

        // The entry is compared as a whole, so its last field must be empty too.
        Assert.Equal(new RecordingLogSink.Entry(channel, text, ""), Assert.Single(Sink.Entries));
    }

    [Theory]
    [InlineData(-1, "#878787")]
    [InlineData(0, "#878787")]
    [InlineData(1, "#FFFFFF")]
    [InlineData(6, "#0707D2")]
    [InlineData(7, "#878787")]
    [InlineData(8, "#878787")]
    public void GetLogModeColor_GivesGreyOutsideOneToSix(int level, string color)
    {
        Assert.Equal(color, Log.GetLogModeColor(level));
    }

    /// <summary>
    /// Importance 1, 2 and 3 select Error, Warning and Info, so a lower number is more severe. The
    /// other values write nothing, and their rows have no channel or line.
    /// </summary>
    [Theory]
    [InlineData(1, LogKind.Error, " [Error] T 5")]
    [InlineData(2, LogKind.Warning, " [Warning] T 5")]
    [InlineData(3, LogKind.Info, " [Info] T 5")]
    [InlineData(4, null, null)]
    [InlineData(0, null, null)]
    public void DEBUG_AddTag_WritesAtTheImportancesLevel(int importance, LogKind? channel, string? line)
    {
        Log.DEBUG_AddTag("T", 5, importance);

        if (channel == null)
        {
            Assert.Empty(Sink.Entries);
            return;
        }

        var entry = Assert.Single(Sink.Entries);
        Assert.Equal(channel, entry.Kind);
        Assert.EndsWith(line + "</color>", entry.Text);
    }

    [Theory]
    [InlineData("Task", "[任务] :::")]
    [InlineData("Dot", "[打点] :::")]
    [InlineData("Commission", "[委托] :::")]
    public void TagHelpers_JoinTheValuesWithBlanks_KeepingTheBlankOfANullValue(string helper, string tag)
    {
        // Nulls become empty text but keep their blank: "a", null, 1, null, 2 gives "a  1  2" with
        // double blanks. The final 3 is the importance, which selects Info.
        Tagged(helper, "a", null, 1, null, 2, 3);

        var entry = Assert.Single(Sink.Entries);
        Assert.Equal(LogKind.Info, entry.Kind);
        Assert.EndsWith(" [Info] " + tag + " a  1  2</color>", entry.Text);
    }

    [Theory]
    [InlineData("Task")]
    [InlineData("Dot")]
    [InlineData("Commission")]
    public void TagHelpers_WriteNothing_WhenTheirGateOrTheAddTagGateIsOff(string helper)
    {
        // Three conditions are tried one at a time, with the previous one restored first: the
        // helper's own gate, the shared AddTag gate, and the switch of the target level.
        SetTagGate(helper, false);
        Tagged(helper, "a", 1, 2, 3, 4, 1);
        SetTagGate(helper, true);
        Log.m_IsDEBUG_AddTag = false;
        Tagged(helper, "a", 1, 2, 3, 4, 1);
        Log.m_IsDEBUG_AddTag = true;
        // Importance 1 writes through Error, so switching off that level silences the helper
        // although both gates are open.
        Log.IsError = false;
        Tagged(helper, "a", 1, 2, 3, 4, 1);

        Assert.Empty(Sink.Entries);
    }

    [Fact]
    public void Debug_WhenSwitchedOff_AllocatesNothing()
    {
        Log.IsDebug = false;
        // Boxing the number once outside the loop keeps that allocation out of the measurement;
        // passing 42 directly would box it on every call.
        var boxed = (object)42;
        // A first call gets one-time costs such as compiling the method out of the way before
        // counting starts.
        Log.Debug("warm-up");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Log.Debug("text");
            Log.Debug(boxed);
        }

        // Zero bytes over 2000 calls means that the switch is tested before any text is built.
        // Formatting the line first and then dropping it would fail here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(Sink.Entries);
    }

    /// <summary>
    /// The default branch stands for "Critical", so a mistyped level name would be tested as
    /// Critical without any error.
    /// </summary>
    private static void Write(string level, object? content)
    {
        switch (level)
        {
            case "Debug": Log.Debug(content); break;
            case "Info": Log.Info(content); break;
            case "Warning": Log.Warning(content); break;
            case "System": Log.System(content); break;
            case "Error": Log.Error(content); break;
            case "Except": Log.Except(content); break;
            default: Log.Critical(content); break;
        }
    }

    /// <summary>
    /// Has to list the same names as Write; otherwise a test would switch off one level and write
    /// to another.
    /// </summary>
    private static void SetSwitch(string level, bool on)
    {
        switch (level)
        {
            case "Debug": Log.IsDebug = on; break;
            case "Info": Log.IsInfo = on; break;
            case "Warning": Log.IsWarning = on; break;
            case "System": Log.IsSystem = on; break;
            case "Error": Log.IsError = on; break;
            case "Except": Log.IsExcept = on; break;
            default: Log.IsCritical = on; break;
        }
    }

    /// <summary>
    /// Passes the four values and the importance on unchanged, so that one theory can cover the
    /// three helpers; names other than "Task" and "Dot" go to Commission.
    /// </summary>
    private static void Tagged(string helper, string content, object? v0, object? v1, object? v2, object? v3, int importance)
    {
        switch (helper)
        {
            case "Task": Log.DEBUG_Task(content, v0, v1, v2, v3, importance); break;
            case "Dot": Log.DEBUG_Dot(content, v0, v1, v2, v3, importance); break;
            default: Log.DEBUG_Commission(content, v0, v1, v2, v3, importance); break;
        }
    }

    /// <summary>
    /// Sets only the helper's own gate; the shared m_IsDEBUG_AddTag is changed by the test itself.
    /// </summary>
    private static void SetTagGate(string helper, bool on)
    {
        switch (helper)
        {
            case "Task": Log.m_IsDEBUG_Task = on; break;
            case "Dot": Log.m_IsDEBUG_Dot = on; break;
            default: Log.m_IsDEBUG_Commission = on; break;
        }
    }
}
