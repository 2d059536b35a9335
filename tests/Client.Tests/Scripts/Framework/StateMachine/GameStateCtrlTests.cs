/*
 * Checks the controller that owns the launch state machine. Initialize builds the machine and
 * registers the launch states, GotoState changes between them by name, and Uninitialize drops the
 * machine again. Registering enters nothing, so the current state stays unknown until the first
 * GotoState.
 */
using Client.Framework;

namespace Client.Tests.Scripts.Framework.StateMachineTests;

public sealed class GameStateCtrlTests : ClientFixture
{
    public GameStateCtrlTests() => GameStateCtrl.DestroyInstance();

    /// <summary>
    /// The controller is static, so it is destroyed after each test as well as before, and no
    /// entered state stays behind for other test classes. This happens before the fixture itself is
    /// taken down.
    /// </summary>
    public override void Dispose()
    {
        GameStateCtrl.DestroyInstance();
        base.Dispose();
    }

    [Fact]
    public void Initialize_registers_the_six_launch_states_under_their_class_names()
    {
        var ctrl = GameStateCtrl.GetInstance();
        Assert.Equal("unkown state", ctrl.CurrentStateName);

        ctrl.Initialize();

        var names = new[]
        {
            GameStateCtrl.launchState, GameStateCtrl.updateState, GameStateCtrl.H5LaunchState,
            GameStateCtrl.resState, GameStateCtrl.shaderState, GameStateCtrl.configState,
        };
        // The lookup has to work both ways: name to state and state to name, with the state's own
        // name equal to the key.
        foreach (var name in names)
        {
            var state = ctrl.gameState!.GetState(name);
            Assert.NotNull(state);
            Assert.Equal(name, state.name);
            Assert.Equal(name, ctrl.gameState.GetStateName(state));
        }
        Assert.Equal("unkown state", ctrl.CurrentStateName);
        Assert.Null(ctrl.GetCurrentState());
    }

    [Fact]
    public void A_second_initialize_keeps_the_first_state_objects()
    {
        var ctrl = GameStateCtrl.GetInstance();
        ctrl.Initialize();
        var first = ctrl.gameState!.GetState(GameStateCtrl.configState);

        ctrl.Initialize();

        // The same object proves that the second call did not register a new state over the first.
        Assert.Same(first, ctrl.gameState.GetState(GameStateCtrl.configState));
    }

    [Fact]
    public void Goto_changes_by_name_and_uninitialize_drops_the_machine()
    {
        var ctrl = GameStateCtrl.GetInstance();
        ctrl.Initialize();

        ctrl.GotoState(GameStateCtrl.configState);
        Assert.Equal("ConfigState", ctrl.CurrentStateName);
        // An unknown name returns null and leaves the current state in place.
        Assert.Null(ctrl.GotoState("NoSuchState"));
        Assert.Equal("ConfigState", ctrl.CurrentStateName);

        ctrl.Uninitialize();

        Assert.Null(ctrl.gameState);
        Assert.Equal("unkown state", ctrl.CurrentStateName);
        // Without a machine GotoState returns null instead of throwing.
        Assert.Null(ctrl.GotoState(GameStateCtrl.configState));
    }

    [Fact]
    public void Entered_states_are_announced_before_they_run()
    {
        var ctrl = GameStateCtrl.GetInstance();
        ctrl.Initialize();
        var entered = new List<string>();
        // The event belongs to the machine, so Initialize must come before the subscription.
        ctrl.gameState!.StateEntered += s => entered.Add(s.name);

        ctrl.GotoState(GameStateCtrl.shaderState);
        Loop.StepFrames(3); // the warm-up finds no variant collection and goes on

        // Only ShaderState was requested. ConfigState follows because ShaderState moves on by
        // itself within the stepped frames.
        Assert.Equal(new[] { "ShaderState", "ConfigState" }, entered);
    }
}
