namespace Client.Framework;

/// <summary>The device block of a funnel report.</summary>
public class DeviceData
{
    public int os = 2;
    public string os_name = "";
    public string model = "";
    public string ID = "";
}
