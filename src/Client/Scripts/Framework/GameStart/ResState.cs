using System.Collections;
using Engine.Logging;
using Engine.Loop;
using Platform.Packages;

namespace Client.Framework;

/// <summary>
/// The resource patching step of the launch: patches "DefaultPackage" in the configured resource mode, makes it the
/// default package, registers the supplementary metadata (not in editor simulation) and loads the gameplay module.
/// Then the client goes on to "ShaderState"; the dedicated server creates "HotUpdateMain" and dispatches
/// "IdleScene.StateMessage". A module that cannot be loaded stops the launch with the launcher box (the dedicated
/// server logs and quits with exit code 1).
/// </summary>
[GameState]
public sealed class ResState : BaseState
{
    public const string ModuleFailedText = "游戏代码加载失败，请重新启动游戏";

    public override void OnStateEnter()
    {
        GameStartUISystem.GetInstance().UpdateResourceLoadingSchedule((int)LoadingStage.CheckResources, 0, 0, 0, 0);
        GameMain.GetInstance().StartRoutine(BeginStartUpGameRes());
    }

    public override void OnStateLeave()
    {
    }

    public IEnumerator BeginStartUpGameRes()
    {
        var op = new PatchOperation(ResourceManager.PackageName, GameConfig.GetInstance().resLoadMode);
        PackageSystem.Start(ResourceManager.PackageName, op);
        yield return op;
        var package = PackageSystem.Get(ResourceManager.PackageName);
        if (package != null) PackageSystem.SetDefault(package);
        LoadHotUpdateCode();
    }

    public void LoadHotUpdateCode()
    {
        var manager = HotUpdateAssemblyManager.GetInstance();
        if (GameConfig.GetInstance().resLoadMode != EnumConfig.EResourceLoadMode.EditorSimulateMode) manager.LoadSupplementaryMetadata();
        if (!manager.LoadHotUpdateAssembly())
        {
            if (GameConfig.GetInstance().isDS)
            {
                EngineLog.Error("the gameplay module cannot be loaded; the dedicated server quits");
                EngineLoop.Current?.RequestQuit(PatchOperation.PatchFailedExitCode);
                return;
            }
            GameStartUISystem.GetInstance().OpenMessageBox(ModuleFailedText, () => EngineLoop.Current?.RequestQuit(PatchOperation.PatchFailedExitCode), null, "确定", "取消", false);
            return;
        }
        OnVersionUpdateComplete();
    }

    public void OnVersionUpdateComplete()
    {
        if (!GameConfig.GetInstance().isDS)
        {
            GameStateCtrl.GetInstance().GotoState(GameStateCtrl.shaderState);
            return;
        }
        HotUpdateAssemblyManager.GetInstance().LoadHotUpdateMain();
        GameMain.GetInstance().HotUpdateFinished();
        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.IdleSceneStateMessage);
    }
}
