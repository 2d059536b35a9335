namespace Client.Framework;

/// <summary>The result block of every response of the configuration and login services; <c>code</c> 0 means success.</summary>
public class CSErrCodes
{
    public int code;
    public string? msg;
    public int tt;
    public string? traceId;
}
