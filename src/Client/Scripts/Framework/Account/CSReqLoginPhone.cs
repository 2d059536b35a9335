namespace Client.Framework;

/// <summary>The phone-login request: number, text-message code, analytics visitor id, device and channel.</summary>
public class CSReqLoginPhone
{
    public string phone = "";
    public string code = "";
    public string distinctId = "";
    public Device device = new();
    public int channel;
}
