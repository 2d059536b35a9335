namespace Client.Framework;

/// <summary>The version record of the game-configuration request and response.</summary>
public class Version
{
    public string? resourceVersion;
    public string? appVersion;
}
