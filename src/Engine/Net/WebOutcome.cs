namespace Engine.Net;

/// <summary>
/// The result of one exchange, built on a worker and applied to its <see cref="WebRequest"/> on the main thread.
/// <see cref="Fault"/> holds an unexpected exception, reported when the result is applied.
/// </summary>
internal sealed record WebOutcome(bool Success, long Code, string? Error, byte[] Bytes, Dictionary<string, string>? Headers)
{
    public const string AbortedError = "Request aborted";

    public Exception? Fault { get; init; }

    /// <summary>Lower-case hex digest of the downloaded file, when one was asked for and the body was stored.</summary>
    public string? Hash { get; init; }

    public static WebOutcome Failed(string error, long code = 0, Dictionary<string, string>? headers = null) =>
        new(false, code, error, Array.Empty<byte>(), headers);

    public static WebOutcome Faulted(Exception ex) => Failed($"{ex.GetType().Name}: {ex.Message}") with { Fault = ex };
}
