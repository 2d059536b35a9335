namespace Client.Framework;

/// <summary>The device record sent with the game-configuration request and the login requests.</summary>
public class Device
{
    public int os;
    public int plat;
    public string? osName;
    public string? osVersion;
    public string? model;
    public string? id;
    public int idType;
    public string? brand;
    public string? networkType;
}
