namespace Engine.Logging;

/// <summary>
/// Writes engine log lines to standard output (info) and standard error (everything else). Markup tags
/// (<see cref="ConsoleMarkup"/>) become ANSI colours when that stream is a terminal, and are stripped when it is
/// redirected to a file or a pipe, or when the NO_COLOR variable is set or TERM is "dumb"; the texts themselves are
/// written as they stand. Any thread.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly bool _colourOut;
    private readonly bool _colourError;

    /// <param name="colour">True or false forces colours on or off for both streams; null decides per stream.</param>
    public ConsoleLogSink(bool? colour = null)
    {
        var allowed = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
            && Environment.GetEnvironmentVariable("TERM") != "dumb";
        _colourOut = colour ?? (allowed && !Console.IsOutputRedirected);
        _colourError = colour ?? (allowed && !Console.IsErrorRedirected);
    }

    /// <summary>The line as the console and the run's log file show it, markup still in place.</summary>
    public static string Format(LogKind kind, string text) => kind == LogKind.Info ? text : $"[{kind}] {text}";

    public void Write(LogKind kind, string text, string stackTrace)
    {
        var error = kind != LogKind.Info;
        var colour = error ? _colourError : _colourOut;
        var line = Format(kind, text);
        line = colour ? ConsoleMarkup.ToAnsi(line) : ConsoleMarkup.Strip(line);
        lock (_gate)
        {
            var writer = error ? Console.Error : Console.Out;
            writer.WriteLine(line);
            if (kind == LogKind.Exception && stackTrace.Length > 0)
                writer.WriteLine(stackTrace);
        }
    }
}
