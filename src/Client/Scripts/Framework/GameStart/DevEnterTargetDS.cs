namespace Client.Framework;

/// <summary>
/// The developer's target dedicated server (address, port, record id, user id, scene kind), filled by the headless
/// client's "targetDsInfo" argument or the developer picker and read by the gameplay code.
/// </summary>
public sealed class DevEnterTargetDS : Singleton<DevEnterTargetDS>
{
    public string? OtherIp;
    public string? OtherPort;
    public string? OtherRecordId;
    public string? OtherUId;
    public int SceneType;

    /// <summary>True when address, port, record id and user id are all set.</summary>
    public bool isEnterDSTest =>
        !string.IsNullOrEmpty(OtherIp) && !string.IsNullOrEmpty(OtherPort) && !string.IsNullOrEmpty(OtherRecordId) && !string.IsNullOrEmpty(OtherUId);

    public bool IsVaildOtherUid => !string.IsNullOrEmpty(OtherUId);
}
