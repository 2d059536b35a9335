namespace Client.Framework;

/// <summary>
/// The launch state machine: registers every launcher state (the classes marked with
/// <see cref="GameStateAttribute"/> in this module) under its class name and changes between them by name.
/// Created on the entry object's first frame; lives for the process. Main thread only.
/// </summary>
public sealed class GameStateCtrl : Singleton<GameStateCtrl>
{
    public const string launchState = "LaunchState";
    public const string updateState = "UpdateState";
    public const string H5LaunchState = "H5LaunchState";
    public const string resState = "ResState";
    public const string configState = "ConfigState";
    public const string shaderState = "ShaderState";

    private StateMachine? _gameState = new();

    /// <summary>The machine the launcher states change on; null after <see cref="Uninitialize"/>.</summary>
    public StateMachine? gameState => _gameState;

    /// <summary>"unkown state" while no state is on the stack.</summary>
    public string CurrentStateName => _gameState?.TopState()?.name ?? "unkown state";

    public void Initialize()
    {
        _gameState ??= new StateMachine();
        _gameState.RegisterStateByAttributes<GameStateAttribute>(typeof(GameStateAttribute).Assembly);
    }

    /// <summary>Clears the stack (each state leaves) and drops the machine.</summary>
    public void Uninitialize()
    {
        _gameState?.Clear();
        _gameState = null;
    }

    public IState? GotoState(string name) => _gameState?.ChangeState(name);

    public IState? GetCurrentState() => _gameState?.TopState();
}
