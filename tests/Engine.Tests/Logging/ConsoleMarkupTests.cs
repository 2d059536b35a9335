/*
 * Pins how rich-text tags in log text are removed for plain output or turned into ANSI codes for a
 * terminal, and how a line gets its kind prefix. Each row sends one input through both Strip and
 * ToAnsi, so the two must agree on which tags they recognise.
 */
using Engine.Logging;

namespace Engine.Tests.Logging;

public class ConsoleMarkupTests
{
    private const string Esc = "\u001b";

    /// <summary>
    /// Hex pairs become decimal, so 0BCD32 gives 11;205;50, and the last pair of an eight-digit
    /// colour is dropped. A closing tag writes a full reset and then repeats the styles still open,
    /// which is why [1m follows [0m after the white text. Size and named colours write no opening
    /// code, but their closing tag still writes the reset. An unclosed colour is reset at the end
    /// of the text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain")]
    [InlineData("<color=#0BCD32>12:00:00 [Info] ok</color>", "12:00:00 [Info] ok", Esc + "[38;2;11;205;50m12:00:00 [Info] ok" + Esc + "[0m")]
    [InlineData("<color=#D40909FF>bad</color>", "bad", Esc + "[38;2;212;9;9mbad" + Esc + "[0m")]
    [InlineData("<b>bold <color=#FFFFFF>white</color> again</b>", "bold white again",
        Esc + "[1mbold " + Esc + "[38;2;255;255;255mwhite" + Esc + "[0m" + Esc + "[1m again" + Esc + "[0m")]
    [InlineData("<size=20>big</size> <i>it</i>", "big it", "big" + Esc + "[0m " + Esc + "[3mit" + Esc + "[0m")]
    [InlineData("<COLOR=red>named</COLOR>", "named", "named" + Esc + "[0m")]
    [InlineData("<color=#0BCD32>never closed", "never closed", Esc + "[38;2;11;205;50mnever closed" + Esc + "[0m")]
    [InlineData("a < b and <unknown> stay", "a < b and <unknown> stay", "a < b and <unknown> stay")]
    [InlineData("游戏<color=#00FF00>已开始</color>", "游戏已开始", "游戏" + Esc + "[38;2;0;255;0m已开始" + Esc + "[0m")]
    public void Markup_is_stripped_or_turned_into_ansi(string text, string stripped, string ansi)
    {
        Assert.Equal(stripped, ConsoleMarkup.Strip(text));
        Assert.Equal(ansi, ConsoleMarkup.ToAnsi(text));
    }

    [Fact]
    public void Console_and_file_lines_share_one_shape()
    {
        Assert.Equal("text", ConsoleLogSink.Format(LogKind.Info, "text"));
        Assert.Equal("[Warning] text", ConsoleLogSink.Format(LogKind.Warning, "text"));
        Assert.Equal("[Exception] E: m", ConsoleLogSink.Format(LogKind.Exception, "E: m"));
    }
}
