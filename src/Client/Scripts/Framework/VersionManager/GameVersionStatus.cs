namespace Client.Framework;

/// <summary>The step a resource set of the zip updater is at.</summary>
public enum GameVersionStatus
{
    None = 0,
    Compare_Version = 1,
    Version_Error = 2,
    Wait_Download = 3,
    Downloading = 4,
    Download_Interrupted = 5,
    Downloaded = 6,
    Download_Error = 7,
    Unzip = 8,
    Unzip_Error = 9,
    Complete_Whole = 10,
    Complete = 11,
}
