namespace ConfigService;

/// <summary>
/// How much of its traffic the service keeps for <see cref="LocalConfigService.Requests"/>: the newest
/// <see cref="MaxRequests"/> requests (older ones are dropped first), each body cut to <see cref="MaxBodyChars"/>
/// characters followed by "… (N bytes)". <see cref="Bounded"/> is what a running client or the standalone service
/// keeps, so no local process can grow their memory by posting; tests that read whole bodies ask for <see cref="Full"/>.
/// </summary>
public sealed record RequestRecording
{
    /// <summary>The last 1,000 requests, bodies cut at 4,096 characters.</summary>
    public static RequestRecording Bounded { get; } = new() { MaxRequests = 1000, MaxBodyChars = 4096 };

    /// <summary>Every request with its whole body.</summary>
    public static RequestRecording Full { get; } = new() { MaxRequests = int.MaxValue, MaxBodyChars = int.MaxValue };

    public int MaxRequests { get; init; }

    public int MaxBodyChars { get; init; }

    /// <summary>The body as it is recorded: whole when it fits, else cut with its full size in UTF-8 bytes.</summary>
    public string Cut(string body) =>
        body.Length <= MaxBodyChars
            ? body
            : string.Concat(body.AsSpan(0, MaxBodyChars), $"… ({System.Text.Encoding.UTF8.GetByteCount(body)} bytes)");
}
