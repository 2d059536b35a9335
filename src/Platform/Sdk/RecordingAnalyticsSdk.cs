namespace Platform.Sdk;

/// <summary>
/// The desktop analytics SDK: nothing leaves the machine; every call is kept so tests can assert on it, and the
/// distinct id is a fixed value for the life of the object.
/// </summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public const string DesktopDistinctId = "desktop-distinct-id";

    public List<AnalyticsEvent> Events { get; } = new();

    public string? AppId { get; private set; }

    public string? ServerUrl { get; private set; }

    public bool LogEnabled { get; private set; }

    public int InitCount { get; private set; }

    public void Init(string appId, string serverUrl)
    {
        AppId = appId;
        ServerUrl = serverUrl;
        InitCount++;
    }

    public void EnableLog(bool enable) => LogEnabled = enable;

    public void Track(string eventName, IReadOnlyDictionary<string, object?> properties) =>
        Events.Add(new AnalyticsEvent(eventName, properties.ToList()));

    public string GetDistinctId() => DesktopDistinctId;

    /// <summary>Events of one name, in order.</summary>
    public IEnumerable<AnalyticsEvent> Named(string name) => Events.Where(e => e.Name == name);
}
