namespace Client.Framework;

/// <summary>The send-code request of the account SDK service.</summary>
public class CSReqSdkSendCode
{
    public string phone = "";
}
