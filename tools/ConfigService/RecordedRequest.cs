namespace ConfigService;

/// <summary>
/// One request as the service received it. <see cref="Time"/> is read from the service's clock when the request
/// arrives; <see cref="Rejection"/> says why a game-configuration request was refused (null when accepted).
/// </summary>
public sealed record RecordedRequest(
    double Time,
    ServiceEndpoint? Endpoint,
    string Method,
    string Path,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    string Body)
{
    public string? Rejection { get; init; }

    /// <summary>The first header of that name (case ignored), or null.</summary>
    public string? Header(string name)
    {
        foreach (var (key, value) in Headers)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }
}
