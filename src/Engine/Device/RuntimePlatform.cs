namespace Engine.Device;

/// <summary>The kind of build and device the app runs as.</summary>
public enum RuntimePlatform
{
    Android,
    WindowsEditor,
    WindowsPlayer,
    WindowsServer,
    IPhone,
    MacEditor,
    MacPlayer,
    LinuxEditor,
    LinuxPlayer,
    Other,
}
