namespace Client.Framework;

/// <summary>The send-code answer; <c>codes.msg</c> is shown when <c>codes.code</c> is not 0.</summary>
public class CSRespSdkSendCode
{
    public CSErrCodes codes = new();
}
