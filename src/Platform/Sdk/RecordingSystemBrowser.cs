namespace Platform.Sdk;

/// <summary>A browser for tests: keeps the URLs it accepted (after the same check as the desktop one) and opens nothing.</summary>
public sealed class RecordingSystemBrowser : ISystemBrowser
{
    public List<string> Opened { get; } = new();

    public List<string?> Refused { get; } = new();

    public bool OpenUrl(string? url)
    {
        var uri = WebUrl.Parse(url);
        if (uri == null)
        {
            Refused.Add(url);
            Engine.Logging.EngineLog.Warning($"not opening '{url}': only absolute http or https addresses are opened");
            return false;
        }
        Opened.Add(uri.AbsoluteUri);
        return true;
    }
}
