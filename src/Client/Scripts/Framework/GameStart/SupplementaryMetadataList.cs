namespace Client.Framework;

/// <summary>
/// The metadata files registered before the gameplay module loads, one per shared module whose generic code the
/// module instantiates, sorted by name. The gameplay module must be compiled against the same or older versions of
/// these modules as the app ships.
/// </summary>
public static class SupplementaryMetadataList
{
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "BehaviorDesigner.Runtime.dll",
        "Cinemachine.dll",
        "Client.Event.dll",
        "Client.FSM.dll",
        "Client.ResourceManager.dll",
        "Client.Singleton.dll",
        "DOTween.dll",
        "Engine.Android.dll",
        "Engine.Core.dll",
        "Engine.Json.dll",
        "Engine.UI.dll",
        "Google.Protobuf.dll",
        "Mirror.dll",
        "Newtonsoft.Json.dll",
        "System.Core.dll",
        "System.dll",
        "Telepathy.dll",
        "YooAsset.dll",
        "mscorlib.dll",
    }.OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
