/*
 * Receives addresses from JSON keys matched by exact, case-sensitive field name, so a renamed
 * field stays null.
 */
namespace Client.Framework;

/// <summary>Service addresses of the game-configuration response.</summary>
public class Urls
{
    public string? login;
    public string? cdn;
    public string? dirtyword;
    public string? sdkLogin;
    public string? ace;
    public string? customerService;
    public string? ldMallSrv;
    public string? ldMallWeb;
}
