/*
 * Checks when input actions send started, performed and canceled. Tests set raw keys and buttons
 * on Loop.Input, and Loop.Step turns them into notices, which handlers write to one list. Take
 * returns that list and empties it, so each assert sees only what came since the last one. Disable
 * is the exception to the stepping: it cancels at once.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tests.Input;

public class InputActionTests : EngineFixture
{
    /// <summary>
    /// Shared by action handlers and component hooks, so their order relative to each other can be
    /// checked.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// The phase is read from the context, not written into each handler, so a notice sent with the
    /// wrong phase shows in the text.
    /// </summary>
    private void Record(InputAction action)
    {
        action.started += c => _calls.Add($"{c.action.name}.{c.phase} {Format(c)}");
        action.performed += c => _calls.Add($"{c.action.name}.{c.phase} {Format(c)}");
        action.canceled += c => _calls.Add($"{c.action.name}.{c.phase} {Format(c)}");
    }

    /// <summary>
    /// The value is read while the handler runs. Vectors keep up to three decimals, so 0.70710678
    /// becomes 0.707 and 1 stays 1.
    /// </summary>
    private static string Format(InputActionContext c) =>
        c.action.type == InputActionType.Button
            ? c.ReadValueAsButton().ToString()
            : $"({c.ReadValue<Vector2>().X:0.###}, {c.ReadValue<Vector2>().Y:0.###})";

    private List<string> Take()
    {
        // Copied before clearing; returning _calls itself would hand back an empty list.
        var list = _calls.ToList();
        _calls.Clear();
        return list;
    }

    [Fact]
    public void TheMoveCompositeStartsPerformsOnChangeAndCancelsAtZero()
    {
        var map = InputActionMap.CreateDefault();
        var move = map[InputActionMap.Move];
        Record(move);
        map.Enable();

        Loop.Input.SetKey(KeyCode.W, true);
        Loop.Step(0.1f);
        Assert.Equal(new[] { "Move.Started (0, 1)", "Move.Performed (0, 1)" }, Take());

        Loop.Step(0.1f);
        Assert.Empty(Take()); // no change, no notice

        Loop.Input.SetKey(KeyCode.D, true);
        Loop.Step(0.1f);
        // W and D together give (1, 1), scaled to length 1, so a diagonal is no faster than a
        // straight move.
        Assert.Equal(new[] { "Move.Performed (0.707, 0.707)" }, Take());
        Assert.Equal(1f, move.ReadValue<Vector2>().Length(), 5);
        // Read as a float, a vector action gives its length.
        Assert.Equal(1f, move.ReadValue<float>(), 5);

        Loop.Input.SetKey(KeyCode.Up, true); // the arrows give the same value: still no change
        Loop.Step(0.1f);
        Assert.Empty(Take());

        // W and D go up in the same frame while Up stays held, so the value changes from the
        // diagonal to (0, 1) without passing through zero and nothing is canceled.
        Loop.Input.SetKey(KeyCode.W, false);
        Loop.Input.SetKey(KeyCode.D, false);
        Loop.Step(0.1f);
        Assert.Equal(new[] { "Move.Performed (0, 1)" }, Take()); // the arrow composite carries on

        Loop.Input.SetKey(KeyCode.Up, false);
        Loop.Step(0.1f);
        Assert.Equal(new[] { "Move.Canceled (0, 0)" }, Take());
        // Waiting means enabled but idle, as opposed to Disabled.
        Assert.Equal(InputActionPhase.Waiting, move.phase);
    }

    [Fact]
    public void ButtonsStartAndPerformOnPressAndCancelOnRelease()
    {
        var map = InputActionMap.CreateDefault();
        var jump = map[InputActionMap.Jump];
        var run = map[InputActionMap.Run];
        Record(jump);
        Record(run);
        // This action belongs to no map and is enabled after it, which puts its notices last.
        var fire = new InputAction("Fire", InputActionType.Button).AddBinding(InputBinding.ForMouseButton(0));
        Record(fire);
        map.Enable();
        fire.Enable();

        Loop.Input.SetKey(KeyCode.Space, true);
        Loop.Input.SetKey(KeyCode.LeftShift, true);
        Loop.Step(0.1f);
        // Actions in the order they were enabled: the map's order, then the later one.
        Assert.Equal(new[] { "Run.Started True", "Run.Performed True", "Jump.Started True", "Jump.Performed True" }, Take());
        Assert.True(jump.IsPressed());
        Assert.Equal(InputActionPhase.Performed, jump.phase);

        Loop.Step(0.1f);
        Assert.Empty(Take());

        Loop.Input.SetKey(KeyCode.Space, false);
        Loop.Input.PressMouseButton(0); // a tap inside one frame
        Loop.Input.ReleaseMouseButton(0);
        Loop.Step(0.1f);
        // The tap ended before the step, yet it counts as pressed for this frame and is canceled
        // in the next, so a quick click is not lost.
        Assert.Equal(new[] { "Jump.Canceled False", "Fire.Started True", "Fire.Performed True" }, Take());
        Loop.Step(0.1f);
        Assert.Equal(new[] { "Fire.Canceled False" }, Take());
    }

    [Fact]
    public void DisablingMidPressCancelsAtOnceAndReEnablingStartsAgain()
    {
        var jump = new InputAction("Jump", InputActionType.Button).AddBinding(KeyCode.Space);
        Record(jump);
        jump.Enable();
        Loop.Input.SetKey(KeyCode.Space, true);
        Loop.Step(0.1f);
        Take();

        jump.Disable();
        // No step lies between Disable and this check. The handler already reads the button as
        // released although the key is still down.
        Assert.Equal(new[] { "Jump.Canceled False" }, Take());
        Assert.Equal(InputActionPhase.Disabled, jump.phase);
        Loop.Step(0.1f);
        Assert.Empty(Take());

        // Space has been held all along; enabling takes it as a new press at the next step.
        jump.Enable();
        Loop.Step(0.1f);
        Assert.Equal(new[] { "Jump.Started True", "Jump.Performed True" }, Take());
    }

    [Fact]
    public void AHandlerMayDisableALaterActionOrThrowWithoutStoppingTheOthers()
    {
        var a = new InputAction("A", InputActionType.Button).AddBinding(KeyCode.Space);
        var b = new InputAction("B", InputActionType.Button).AddBinding(KeyCode.Space);
        var c = new InputAction("C", InputActionType.Button).AddBinding(KeyCode.Space);
        // A is enabled first and so handled first, which lets it disable B before B's turn in the
        // same step.
        a.performed += _ => b.Disable();
        // Added before the recording handler, so "A.Performed True" in the list proves that a
        // throw stops neither the handlers after it nor the later actions.
        a.performed += _ => throw new InvalidOperationException("boom");
        Record(a);
        Record(b);
        Record(c);
        a.Enable();
        b.Enable();
        c.Enable();

        Loop.Input.SetKey(KeyCode.Space, true);
        Loop.Step(0.1f);
        Assert.Equal(new[] { "A.Started True", "A.Performed True", "C.Started True", "C.Performed True" }, Take());
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
        Assert.False(b.enabled);
        // A button value cannot be read as an int; that is an error rather than a silent zero.
        Assert.Throws<InvalidOperationException>(() => a.ReadValue<int>());
    }

    private sealed class Hooks : Component
    {
        /// <summary>
        /// Filled in after AddComponent and before the first Step, which is when the hooks first
        /// use it.
        /// </summary>
        public List<string> Calls = null!;

        /// <summary>
        /// Reads an axis to show that this frame's input is already in place when the first hook
        /// runs.
        /// </summary>
        protected override void OnFirstFrame() => Calls.Add($"first {Loop.Input.GetAxisRaw("Horizontal")}");

        protected override void OnUpdate() => Calls.Add("update");
    }

    [Fact]
    public void NoticesAndAxesComeBeforeTheFirstFrameAndPerFrameHooks()
    {
        var jump = new InputAction("Jump", InputActionType.Button).AddBinding(KeyCode.Space);
        jump.performed += _ => _calls.Add("performed");
        jump.Enable();
        var hooks = new SceneObject("h").AddComponent<Hooks>();
        hooks.Calls = _calls;

        Loop.Input.SetKey(KeyCode.Space, true);
        Loop.Input.SetKey(KeyCode.D, true);
        Loop.Step(0.1f);
        // "first 1" shows the D key, set before this same step, already in the axis.
        Assert.Equal(new[] { "performed", "first 1", "update" }, Take());
    }
}
