namespace Platform.Sdk;

/// <summary>Opens web pages in the system's browser. Main thread.</summary>
public interface ISystemBrowser
{
    /// <summary>Opens an absolute http or https URL; anything else is logged and ignored (false).</summary>
    bool OpenUrl(string? url);
}
