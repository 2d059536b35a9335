/*
 * Groups the service's answer into nullable blocks; one never filled stays null, whereas an unset
 * zoneOffset reads 0.
 */
namespace Client.Framework;

/// <summary>Response of the game-configuration service.</summary>
public class CSRespGameConfig
{
    public CSErrCodes? codes;
    public string? env;
    public Urls? urls;
    public Version? version;
    public Switches? switches;
    public Sdks? sdks;
    public string[]? appDownload;
    public int zoneOffset;
}
