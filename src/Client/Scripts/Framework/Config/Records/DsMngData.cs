namespace Client.Framework;

/// <summary>The developer target of the dedicated-server manager.</summary>
public class DsMngData
{
    public int kcpPort;
    public string? dsMngHost;
    public int dsMngPort;
}
