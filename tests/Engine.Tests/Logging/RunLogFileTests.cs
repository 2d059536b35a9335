/*
 * Runs RunLogFile against real files in a temporary folder: each test opens a log, writes to it,
 * closes it and reads the files back. Together they cover the line format, the renumbering of
 * earlier runs, the size cap and a folder that cannot be created. Each test gets its own folder,
 * so files from one cannot count as earlier runs in another.
 */
using Engine.Logging;
using Engine.Tests.Support;

namespace Engine.Tests.Logging;

public sealed class RunLogFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Built by hand and not taken from the log, so that comparing it with FilePath checks the real
    /// location.
    /// </summary>
    private string Current => Path.Combine(_dir.Path, "Logs", "LarkDale.log");

    [Fact]
    public void A_run_writes_every_channel_as_plain_console_lines()
    {
        using (var log = RunLogFile.Open(_dir.Path, out var failure)!)
        {
            Assert.Equal("", failure);
            Assert.Equal(Current, log.FilePath);
            log.Write(LogKind.Info, "<color=#0BCD32>12:00:00 [Info] 游戏已开始</color>", "");
            log.Write(LogKind.Warning, "careful", "");
            log.Write(LogKind.Error, "<b>broken</b>", "");
            // A stack trace goes on a line of its own while an empty one adds nothing, so four
            // writes make five lines.
            log.Write(LogKind.Exception, "IOException: gone", "  at A.B()");
            // The file is complete while the run goes on.
            Assert.Equal(5, File.ReadAllLines(Current).Length);
        }

        Assert.Equal(new[] { "12:00:00 [Info] 游戏已开始", "[Warning] careful", "[Error] broken", "[Exception] IOException: gone", "  at A.B()" },
            File.ReadAllLines(Current));
    }

    [Fact]
    public void Each_run_moves_the_earlier_ones_up_and_keeps_four()
    {
        for (var run = 1; run <= 6; run++)
        {
            // The using closes the file at the end of each pass, before the next Open has to move
            // it.
            using var log = RunLogFile.Open(_dir.Path, out _)!;
            log.Write(LogKind.Info, "run " + run, "");
        }

        var folder = Path.Combine(_dir.Path, "Logs");
        Assert.Equal(new[] { "LarkDale.1.log", "LarkDale.2.log", "LarkDale.3.log", "LarkDale.4.log", "LarkDale.log" },
            Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray());
        Assert.Equal("run 6", File.ReadAllText(Current).Trim());
        // File n holds the run n places back: after six runs, number 1 holds run 5 and number 4
        // holds run 2. Run 1 has been dropped.
        for (var n = 1; n <= 4; n++) Assert.Equal("run " + (6 - n), File.ReadAllText(RunLogFile.Numbered(folder, n)).Trim());
    }

    [Fact]
    public void A_run_past_the_cap_says_so_once_and_writes_no_more()
    {
        using (var log = RunLogFile.Open(_dir.Path, out _, maxBytes: 100)!)
        {
            // The twenty lines hold 130 characters even without line ends, so they must pass the
            // cap of 100 bytes.
            for (var i = 0; i < 20; i++) log.Write(LogKind.Info, "line " + i, "");
        }

        var lines = File.ReadAllLines(Current);
        Assert.Equal("[Warning] the log file reached 100 bytes; the rest of this run is on the console only", lines[^1]);
        // The lines before the notice must count up from 0 with no gap, so nothing is written once
        // a line has been refused.
        Assert.Equal(Enumerable.Range(0, lines.Length - 1).Select(i => "line " + i), lines[..^1]);
        // The notice itself may go past the cap, so the bound is the cap plus the notice and its
        // line end.
        Assert.InRange(new FileInfo(Current).Length, 1, 100 + lines[^1].Length + 1);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_file_and_the_reason()
    {
        // A plain file named Logs stops a folder of that name from being created. Open then
        // returns null and fills in the reason instead of throwing.
        File.WriteAllText(Path.Combine(_dir.Path, "Logs"), "a file in the way");

        Assert.Null(RunLogFile.Open(_dir.Path, out var failure));
        Assert.NotEqual("", failure);
    }
}
