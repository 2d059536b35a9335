using Client.Framework;
using Engine.Device;
using Engine.IO;

namespace Client.Tests.TestSupport;

/// <summary>
/// Puts the framework's process-wide state back to its start: no singletons, every log switch on. The engine's
/// own process-wide state has its one reset, <see cref="Engine.Loop.EngineStatics.Reset"/>, which the fixtures call.
/// </summary>
public static class FrameworkReset
{
    public static void Apply()
    {
        UIManager.DestroyInstance();
        GameStartUISystem.DestroyInstance();
        HotUpdateAssemblyManager.DestroyInstance();
        ResourceManager.DestroyInstance();
        Platform.Packages.PackageSystem.Destroy();
        LogManager.DestroyInstance();
        DotManager.DestroyInstance();
        EventDispatcher.DestroyInstance();
        AudioManager.DestroyInstance();
        AudioManager.ClipLoader = null;
        ToolManager.instance = null;
        CommonUtil.EMState = EmulatorState.None;
        CommonUtil.AndroidCpuAt = CpuArchitecture.None;
        AccountInfoController.DestroyInstance();
        H5WebViewController.DestroyInstance();
        Platform.WebView.WebViewHost.Enabled = false;
        VersionUpdateManager.DestroyInstance();
        GameConfig.DestroyInstance();
        AutoRunGameConfig.DestroyInstance();
        GlobalConfigManager.DestroyInstance();
        TextManager.DestroyInstance();
        DFAAlgorithm.Clear();
        DeploymentSettings.Reset();
        CameraBrain.RemoveAllCameraUpdatedListeners();
        CharacterScriptComponent.Current = null;
        Log.IsOpen = Log.IsDebug = Log.IsInfo = Log.IsWarning = Log.IsSystem = true;
        Log.IsError = Log.IsExcept = Log.IsCritical = true;
        Log.m_IsDEBUG_AddTag = Log.m_IsDEBUG_Task = Log.m_IsDEBUG_Dot = Log.m_IsDEBUG_Commission = true;
    }
}
