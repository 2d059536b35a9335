namespace Platform.Sdk;

/// <summary>The analytics service the app reports events to. Main thread.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the client with the app id and the collecting server's URL.</summary>
    void Init(string appId, string serverUrl);

    /// <summary>Switches the SDK's own logging on or off.</summary>
    void EnableLog(bool enable);

    /// <summary>Reports one event with its properties (names in insertion order).</summary>
    void Track(string eventName, IReadOnlyDictionary<string, object?> properties);

    /// <summary>The visitor id the service knows this install by.</summary>
    string GetDistinctId();
}
