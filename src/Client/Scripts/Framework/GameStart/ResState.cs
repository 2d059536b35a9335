namespace Client.Framework;

/// <summary>
/// The resource patching step of the launch. Patches nothing yet: on a client it goes straight on to
/// "ShaderState"; on a dedicated server, where the hot-update entry takes over after patching, it logs and stays.
/// </summary>
[GameState]
public sealed class ResState : BaseState
{
    public override void OnStateEnter()
    {
        if (GameConfig.GetInstance().isDS)
        {
            Log.Info("ResState: no resource patching in this build; the dedicated server launch ends here");
            return;
        }
        Log.Info("ResState: no resource patching in this build, going on to " + GameStateCtrl.shaderState);
        GameStateCtrl.GetInstance().gameState?.ChangeState(GameStateCtrl.shaderState);
    }
}
