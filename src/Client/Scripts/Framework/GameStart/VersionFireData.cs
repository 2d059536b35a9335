namespace Client.Framework;

/// <summary>The version file of one app version: which configuration service to ask, and the test redirect.</summary>
public class VersionFireData
{
    public string? vms_uri;
    public bool is_test;
    public string? redirect_vms_uri;
    public string[]? white_ip_list;
    public string[]? white_device_list;
}
