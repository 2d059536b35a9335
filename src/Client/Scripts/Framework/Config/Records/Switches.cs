/*
 * Filled from JSON by exact field name; absent switches stay false, absent allowLoginType null.
 */
namespace Client.Framework;

/// <summary>Switches of the game-configuration response.</summary>
public class Switches
{
    public bool openDebug;
    public bool openClientLog;
    public bool openDevLogin;
    public bool openClearAbVersion;
    public int[]? allowLoginType;
}
