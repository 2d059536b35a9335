namespace Client.Framework;

/// <summary>SDK ids of the game-configuration response.</summary>
public class Sdks
{
    public IMSdk? im;
    public TapTapSDK? taptap;
    public CrashSdk? crash;
}
