using System.Collections;
using Client.Framework;
using Engine.Routines;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// Plays the launcher's forms on the boot object until the entry object drives them with the real launch
/// states: on its first frame it makes the launcher UI (<see cref="NativeUIManager"/>), opens the progress form
/// and reports the seven stages through <see cref="GameStartUISystem.UpdateResourceLoadingSchedule"/> with a
/// simulated download; at the end it shows the network-failure message box, whose confirm plays the stages
/// again and whose cancel quits. With <see cref="ShowMessageBoxAtStart"/> the box opens at once.
/// </summary>
public sealed class LauncherPreview : Component
{
    public const string NetworkFailureText = "网络出问题了，请检查您的网络！";
    private const long DownloadBytes = 48L * 1024 * 1024;

    public bool ShowMessageBoxAtStart;

    /// <summary>Times the stage sequence has started.</summary>
    public int Runs { get; private set; }

    protected override void OnFirstFrame()
    {
        GameStartUISystem.DestroyInstance();
        NativeUIManager.DestroyInstance();
        NativeUIManager.CreateInstance();
        GameStartUISystem.instance.OpenResourceLoadingForm(false);
        if (ShowMessageBoxAtStart) OpenFailureBox();
        else StartRoutine(PlayStages());
    }

    private IEnumerator PlayStages()
    {
        Runs++;
        var ui = GameStartUISystem.instance;
        ui.OpenResourceLoadingForm(false);
        ui.UpdateResourceLoadingSchedule((int)LoadingStage.LoadVMS, 0, 0, 0, 0);
        yield return new WaitSeconds(0.6f);
        ui.UpdateResourceLoadingSchedule((int)LoadingStage.UpdateVersion, 0, 0, 0, 0);
        yield return new WaitSeconds(0.6f);
        ui.UpdateResourceLoadingSchedule((int)LoadingStage.CheckResources, 0, 0, 0, 0);
        yield return new WaitSeconds(0.6f);
        for (var step = 0; step <= 40; step++)
        {
            ui.UpdateResourceLoadingSchedule((int)LoadingStage.LoadResources, 40, step, DownloadBytes, DownloadBytes * step / 40);
            yield return new WaitSeconds(0.1f);
        }
        for (var table = 0; table <= 20; table++)
        {
            ui.UpdateResourceLoadingSchedule((int)LoadingStage.LoadConfigBase, 20, table, 0, 0);
            yield return new WaitSeconds(0.05f);
        }
        for (var variant = 0; variant <= 30; variant++)
        {
            ui.UpdateResourceLoadingSchedule((int)LoadingStage.CompileShader, 30, variant, 0, 0);
            yield return new WaitSeconds(0.05f);
        }
        OpenFailureBox();
    }

    /// <summary>The launcher UI lives with the boot scene: a later run in the same process starts from scratch.</summary>
    protected override void OnDestroyed()
    {
        GameStartUISystem.DestroyInstance();
        NativeUIManager.DestroyInstance();
    }

    private void OpenFailureBox() =>
        GameStartUISystem.instance.OpenMessageBox(NetworkFailureText, () => StartRoutine(PlayStages()), () => Loop.RequestQuit(), "确定", "取消", false);
}
