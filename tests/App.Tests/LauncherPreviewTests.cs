/*
 * Runs the boot scene's launcher preview without a window, on a loop with a manual clock, so
 * simulated time passes only when a test steps it. The constructor resets log sinks, UI singleton
 * and platform services and sets the screen size before a test builds the scene. Each test then
 * steps the loop, reads texts by UI path and answers the message box with a click.
 */
using App.Boot;
using Client.Framework;
using Engine.Logging;
using Engine.Loop;
using Engine.UI;
using Engine.UI.Events;

namespace App.Tests;

/// <summary>The boot scene's launcher preview, run headless: stages, and the message box answered by clicks.</summary>
public class LauncherPreviewTests : AppTestBase
{
    private readonly EngineLoop _loop;

    public LauncherPreviewTests()
    {
        EngineLog.SetSinks(new RecordingLogSink());
        NativeUIManager.DestroyInstance();
        Platform.PlatformServices.UseRecordingStandIns();
        _loop = new EngineLoop(new ManualClock());
        UISystem.For(_loop).SetScreenSize(1624, 750);
    }

    public override void Dispose()
    {
        // The UI singleton goes while the loop still exists; left in place, it would carry over
        // into the next test.
        NativeUIManager.DestroyInstance();
        _loop.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Both lookups are null-forgiving, so a wrong path or an absent Text fails the test with a
    /// null reference, not an assertion message.
    /// </summary>
    private string Shown(string path) => UIQuery.FindByPath(_loop, path)!.GetComponent<Text>()!.text;

    [Fact]
    public void Stages_run_to_the_failure_box_and_confirm_plays_them_again()
    {
        var boot = BootScene.BuildPreview();
        var preview = boot.GetComponent<LauncherPreview>()!;
        _loop.Step();
        Assert.Equal("配置加载中", Shown("ResourceLoadingForm/ProgressBar/Desc/loadText"));
        _loop.StepSeconds(1.9);
        Assert.StartsWith("资源下载中", Shown("ResourceLoadingForm/ProgressBar/Desc/loadText"));
        // With the 1.9 seconds above, about 9.9 simulated seconds have passed, enough for the
        // stages to end in the failure box.
        _loop.StepSeconds(8);
        Assert.Equal(LauncherPreview.NetworkFailureText, Shown("MessageBoxForm/Content/Info_Text"));
        Assert.Equal("正在编译着色器...", Shown("ResourceLoadingForm/ProgressBar/Desc/loadText"));
        Assert.Equal("100%", Shown("ResourceLoadingForm/ProgressBar/Desc/barText"));

        Assert.True(EventSystem.current!.ClickPath("Content/btnGroup/Button_Confirm"));
        _loop.StepFrames(2);
        // The first pass counts as a run, so one confirm gives 2.
        Assert.Equal(2, preview.Runs);
        Assert.Null(UIQuery.FindByPath(_loop, "MessageBoxForm"));
    }

    [Fact]
    public void Cancel_on_the_box_quits()
    {
        BootScene.BuildPreview(showMessageBox: true);
        _loop.StepFrames(2);
        Assert.True(EventSystem.current!.ClickPath("Content/btnGroup/Button_Cancel"));
        _loop.Step();
        Assert.True(_loop.QuitRequested);
    }
}
