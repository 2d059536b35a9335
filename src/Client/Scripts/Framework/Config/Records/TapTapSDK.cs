namespace Client.Framework;

/// <summary>The store client id and token.</summary>
public class TapTapSDK
{
    public string? clientId;
    public string? clientToken;
}
