using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>
/// Makes text that came from outside (a server's answer, a file) safe to quote in a log line: control and
/// formatting characters become escapes ("\n", "\x1B", "\u202E"), so a quote can neither break the line nor
/// steer a terminal, and anything past <c>maxLength</c> characters is cut with a note of how much was left out.
/// Thread-safe.
/// </summary>
public static class LogText
{
    public const int DefaultMaxLength = 120;

    /// <summary>The longest stretch of a whole answer body quoted in a log line: 2,048 characters.</summary>
    public const int MaxChars = 2048;

    /// <summary>A whole body (a version file, a configuration answer) as it goes into a log line: quoted, cut at <see cref="MaxChars"/>.</summary>
    public static string Cut(string? text) => Quote(text, MaxChars);

    public static string Quote(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        maxLength = Math.Max(1, maxLength);
        var shown = Math.Min(text.Length, maxLength);
        var clean = true;
        for (var i = 0; i < shown && clean; i++) clean = !NeedsEscape(text[i]) || (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[++i]));
        if (clean && shown == text.Length) return text;

        var sb = new StringBuilder(shown + 16);
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (c < 0x100) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        if (shown < text.Length) sb.Append("... (").Append(text.Length - shown).Append(" more characters)");
        return sb.ToString();
    }

    private static bool NeedsEscape(char c)
    {
        if (c < 0x20 || c == 0x7F) return true;
        if (c < 0x80) return false;
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned;
    }
}
