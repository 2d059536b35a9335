namespace Engine.Logging;

/// <summary>
/// Shapes outside text (answer bodies, files) for a log line: at most <see cref="MaxChars"/> characters (2,048) are
/// kept, followed by "… (N bytes)" with the whole text's UTF-8 length, so one hostile answer cannot fill the log.
/// Pure; any thread.
/// </summary>
public static class LogText
{
    public const int MaxChars = 2048;

    /// <summary>The text as it goes into a log line: whole when it fits, else its start and its full size.</summary>
    public static string Cut(string? text)
    {
        if (text == null) return "";
        if (text.Length <= MaxChars) return text;
        // Do not split a surrogate pair.
        var keep = char.IsHighSurrogate(text[MaxChars - 1]) ? MaxChars - 1 : MaxChars;
        return string.Concat(text.AsSpan(0, keep), $"… ({System.Text.Encoding.UTF8.GetByteCount(text)} bytes)");
    }
}
