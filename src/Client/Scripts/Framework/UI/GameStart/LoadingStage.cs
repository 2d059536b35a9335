namespace Client.Framework;

/// <summary>The stages the launcher's progress form shows, in launch order.</summary>
public enum LoadingStage
{
    LoadVMS = 1,
    UpdateVersion = 2,
    LoadH5WebView = 3,
    CheckResources = 4,
    LoadResources = 5,
    LoadConfigBase = 6,
    CompileShader = 7,
}
