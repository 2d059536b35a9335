namespace Client.Framework;

public static partial class EnumConfig
{
    /// <summary>The distribution channels of the older configuration holder.</summary>
    public enum EGameChannel
    {
        Empty = 0,
        Official = 1,
        TapTap = 2,
        Local = 3,
    }
}
