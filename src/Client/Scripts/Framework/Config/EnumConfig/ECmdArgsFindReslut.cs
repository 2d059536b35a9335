namespace Client.Framework;

public static partial class EnumConfig
{
    /// <summary>The result of looking a key up on the command line.</summary>
    public enum ECmdArgsFindReslut
    {
        OK = 0,
        NO = 1,
        ERR = 2,
    }
}
