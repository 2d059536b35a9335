namespace Client.Framework;

/// <summary>The table preload step, the last launch state. Preloads nothing yet: logs and stays.</summary>
[GameState]
public sealed class ConfigState : BaseState
{
    public override void OnStateEnter() => Log.Info("ConfigState: no preloadable tables, the launch chain ends here");
}
