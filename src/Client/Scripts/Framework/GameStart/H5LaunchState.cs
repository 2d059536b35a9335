namespace Client.Framework;

/// <summary>
/// The launch step of H5 builds that waits for the web page to ask for the game. This build has no web shell, so
/// the state goes straight on to "ResState" when entered.
/// </summary>
[GameState]
public sealed class H5LaunchState : BaseState
{
    public override void OnStateEnter()
    {
        Log.Info("H5LaunchState: no web shell in this build, going on to " + GameStateCtrl.resState);
        GameStateCtrl.GetInstance().gameState?.ChangeState(GameStateCtrl.resState);
    }
}
