namespace Client.Framework;

/// <summary>The channel file "GameConfig.json" of the streaming assets; only <c>channel</c> is used.</summary>
public class PackingData
{
    public int channel = 1;
    public string shushuAppId = "";
    public string shushuServerURL = "";
    public string jverificationAppId = "";
}
