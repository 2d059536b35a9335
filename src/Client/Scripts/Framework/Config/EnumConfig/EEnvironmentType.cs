/*
 * Numbers the server environments from 0, so a field never assigned reads as publish.
 */
namespace Client.Framework;

public static partial class EnumConfig
{
    /// <summary>The server environments.</summary>
    public enum EEnvironmentType
    {
        publish = 0,
        dev = 1,
        design = 2,
        sit = 3,
        prod = 4,
        demo = 5,
    }
}
