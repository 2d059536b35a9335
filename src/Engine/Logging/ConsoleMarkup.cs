using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Logging;

/// <summary>
/// The rich-text tags the engine's console understands (<c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c>,
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> and their closing tags), turned into ANSI escape codes for
/// a terminal (24-bit colour, bold, italic; size has none) or stripped for a file or a pipe. Text between the tags is
/// kept as it is; a tag this type does not know stays as written. Pure; any thread.
/// </summary>
public static partial class ConsoleMarkup
{
    private const string Reset = "\u001b[0m";

    [GeneratedRegex("<(/?)(color|b|i|size)(=[^<>]*)?>", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex Tag();

    /// <summary>The text without its markup tags.</summary>
    public static string Strip(string text) => text.IndexOf('<') < 0 ? text : Tag().Replace(text, "");

    /// <summary>The text with its markup tags as ANSI escape codes; styles are restored when a nested tag closes.</summary>
    public static string ToAnsi(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var open = new List<string>();
        var output = new StringBuilder(text.Length + 16);
        var last = 0;
        foreach (Match m in Tag().Matches(text))
        {
            output.Append(text, last, m.Index - last);
            last = m.Index + m.Length;
            var closing = m.Groups[1].Length > 0;
            var name = m.Groups[2].Value.ToLowerInvariant();
            if (!closing)
            {
                var code = Code(name, m.Groups[3].Value.TrimStart('='));
                open.Add(code);
                output.Append(code);
                continue;
            }
            if (open.Count > 0) open.RemoveAt(open.Count - 1);
            output.Append(Reset);
            foreach (var code in open) output.Append(code);
        }
        output.Append(text, last, text.Length - last);
        if (open.Count > 0) output.Append(Reset);
        return output.ToString();
    }

    private static string Code(string name, string value) => name switch
    {
        "b" => "\u001b[1m",
        "i" => "\u001b[3m",
        "color" => Colour(value),
        _ => "",
    };

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as a 24-bit foreground colour; a name or a bad value gives no colour.</summary>
    private static string Colour(string value)
    {
        value = value.Trim('"', '\'');
        if (value.Length is not (7 or 9) || value[0] != '#') return "";
        if (!int.TryParse(value.AsSpan(1, 6), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb)) return "";
        return $"\u001b[38;2;{(rgb >> 16) & 0xFF};{(rgb >> 8) & 0xFF};{rgb & 0xFF}m";
    }
}
