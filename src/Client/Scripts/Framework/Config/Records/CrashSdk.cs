namespace Client.Framework;

/// <summary>The crash-reporting app id and upload addresses.</summary>
public class CrashSdk
{
    public string? appId;
    public string? androidUrl;
    public string? iosUrl;
    public string? windowsUrl;
    public string? macUrl;
}
