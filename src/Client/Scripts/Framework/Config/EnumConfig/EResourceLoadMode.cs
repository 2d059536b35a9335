namespace Client.Framework;

public static partial class EnumConfig
{
    /// <summary>How resources are loaded: simulated from the editor's files, from the built-in files only, or from the content host.</summary>
    public enum EResourceLoadMode
    {
        EditorSimulateMode = 0,
        OfflinePlayMode = 1,
        HostPlayMode = 2,
    }
}
