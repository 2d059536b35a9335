namespace Client.Framework;

/// <summary>Where an announcement leads.</summary>
public class SkipInfo
{
    public int type;
    public string? link;
    public string? button;
}
