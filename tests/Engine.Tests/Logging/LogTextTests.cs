/*
 * Checks that LogText.Quote turns any given text into a single readable line by escaping control
 * and direction characters, keeping ordinary letters and whole emoji, and cutting long text.
 */
using Engine.Logging;

namespace Engine.Tests.Logging;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("v105", "v105")]
    [InlineData("", "")]
    [InlineData("a\nb\r\tc", "a\\nb\\r\\tc")]
    [InlineData("\u001b[31mred", "\\x1B[31mred")]
    [InlineData("\u202Eevil\u0085", "\\u202Eevil\\x85")]
    [InlineData("资源 \U0001F600 ok", "资源 \U0001F600 ok")]
    public void Outside_text_is_escaped_so_it_stays_one_readable_line(string text, string quoted) => Assert.Equal(quoted, LogText.Quote(text));

    [Fact]
    public void A_lone_surrogate_is_escaped() => Assert.Equal("lone \\uD800 half", LogText.Quote("lone " + (char)0xD800 + " half"));

    [Fact]
    public void Long_text_is_cut_with_a_count_of_what_was_left_out()
    {
        Assert.Equal("abcde... (5 more characters)", LogText.Quote("abcdefghij", 5));
        // With no limit given, 120 characters are kept, so 1000 leaves 880 to report.
        Assert.Equal(120 + "... (880 more characters)".Length, LogText.Quote(new string('x', 1000)).Length);
    }
}
