namespace Client.Framework;

/// <summary>
/// The launch step of H5 builds: opens the web-view form with the mall page and reports launch stage 3 with nothing
/// loaded yet. It is left only when the page (or the form's return button) starts the game, which moves the state
/// machine on to "ResState" one frame later (<see cref="H5WebViewController.LaunchGame"/>). Main thread.
/// </summary>
[GameState]
public sealed class H5LaunchState : BaseState
{
    public override void OnStateEnter()
    {
        var ui = GameStartUISystem.GetInstance();
        ui.OpenH5WebViewForm();
        ui.UpdateResourceLoadingSchedule((int)LoadingStage.LoadH5WebView, 1, 0, 0, 0);
    }
}
