namespace Client.Framework;

/// <summary>The shader warm-up step of the launch. Warms nothing yet: goes straight on to "ConfigState" when entered.</summary>
[GameState]
public sealed class ShaderState : BaseState
{
    public override void OnStateEnter()
    {
        Log.Info("ShaderState: no shader variants to warm up, going on to " + GameStateCtrl.configState);
        GameStateCtrl.GetInstance().gameState?.ChangeState(GameStateCtrl.configState);
    }
}
