/*
 * Checks the stack-based StateMachine: states are registered under names, then entered with
 * ChangeState, which replaces the top, or Push, which covers it. RecordingState writes each hook
 * call to the shared _calls list, so tests can compare the exact order of enter, leave, override
 * and resume. The marked classes at the end are samples for registration by attribute, and
 * ClassEnumeratorTests searches them too. A new marked class therefore changes what those searches
 * find.
 */
using Client.Framework;

namespace Client.Tests.Scripts.Framework.StateMachineTests;

public sealed class StateMachineTests
{
    private readonly List<string> _calls = new();

    private RecordingState State(string label) => new(label, _calls);

    [Fact]
    public void Empty_machine_has_no_top_and_ignores_unknown_names()
    {
        var machine = new StateMachine();

        Assert.Null(machine.TopState());
        Assert.Null(machine.TopStateName());
        Assert.Null(machine.PopState());
        Assert.Null(machine.ChangeState("Nope"));
        // The cast selects the overload that takes a name, since a bare null would also fit the
        // one that takes a state.
        Assert.Null(machine.ChangeState((string?)null));
        Assert.Null(machine.GetState(null));
        Assert.Null(machine.UnregisterState("Nope"));
        // An unknown name is ignored without an exception, and the stack stays empty.
        machine.Push("Nope");
        Assert.Equal(0, machine.Count);
    }

    [Fact]
    public void Change_on_an_empty_stack_only_enters()
    {
        var machine = new StateMachine();
        var a = State("a");
        machine.RegisterState("A", a);

        var left = machine.ChangeState("A");

        // The return value is the state that was left, and on an empty stack there is none.
        Assert.Null(left);
        Assert.Equal(new[] { "a.enter" }, _calls);
        Assert.Same(a, machine.tarState);
        Assert.Equal("A", machine.TopStateName());
    }

    [Fact]
    public void Change_leaves_the_top_and_returns_it()
    {
        var machine = new StateMachine();
        var (a, b) = (State("a"), State("b"));
        machine.RegisterState("A", a);
        machine.RegisterState("B", b);
        machine.ChangeState("A");

        var left = machine.ChangeState("B");

        Assert.Same(a, left);
        Assert.Equal(new[] { "a.enter", "a.leave", "b.enter" }, _calls);
        // The old top was replaced, not covered, so the depth stays at 1.
        Assert.Equal(1, machine.Count);
    }

    [Fact]
    public void Change_to_the_current_state_leaves_and_enters_it_again()
    {
        var machine = new StateMachine();
        var a = State("a");
        machine.ChangeState(a);

        Assert.Same(a, machine.ChangeState(a));
        // There is no shortcut for the state already on top: it is left and entered again, so its
        // hooks must bear a restart.
        Assert.Equal(new[] { "a.enter", "a.leave", "a.enter" }, _calls);
    }

    [Fact]
    public void Change_to_an_unregistered_name_keeps_the_current_state()
    {
        var machine = new StateMachine();
        var a = State("a");
        machine.RegisterState("A", a);
        machine.ChangeState("A");

        // The name is resolved before anything is left. If it were the other way round, a mistyped
        // name would empty the stack.
        Assert.Null(machine.ChangeState("Missing"));
        Assert.Same(a, machine.TopState());
        Assert.Same(a, machine.tarState);
        Assert.Equal(new[] { "a.enter" }, _calls);
    }

    [Fact]
    public void Push_and_pop_override_and_resume()
    {
        var machine = new StateMachine();
        var (a, b) = (State("a"), State("b"));

        machine.Push(a);
        machine.Push(b);
        var popped = machine.PopState();
        var last = machine.PopState();

        Assert.Same(b, popped);
        Assert.Same(a, last);
        // Covering calls override on the old top before the new state enters, and popping calls
        // leave before the state below resumes. The last pop finds nothing beneath it, so no
        // resume follows "a.leave".
        Assert.Equal(new[] { "a.enter", "a.override", "b.enter", "b.leave", "a.resume", "a.leave" }, _calls);
    }

    [Fact]
    public void Clear_leaves_every_state_without_resuming()
    {
        var machine = new StateMachine();
        machine.Push(State("a"));
        machine.Push(State("b"));
        // Drops the entries from the two pushes, so that only the calls made by Clear are
        // compared.
        _calls.Clear();

        machine.Clear();

        // States are left from the top down, and "a" gets no resume although it is uncovered for a
        // moment.
        Assert.Equal(new[] { "b.leave", "a.leave" }, _calls);
        Assert.Equal(0, machine.Count);
    }

    [Fact]
    public void First_registration_of_a_name_stays()
    {
        var machine = new StateMachine();
        var (first, second) = (State("1"), State("2"));

        machine.RegisterState("S", first);
        // Same name with the arguments swapped: this overload must also keep the first state.
        machine.RegisterState(second, "S");
        // A null name or a null state is ignored, so neither call below leaves an entry.
        machine.RegisterState(null, first);
        machine.RegisterState("N", null);

        Assert.Same(first, machine.GetState("S"));
        Assert.Equal("S", machine.GetStateName(first));
        // The refused state has no name either, so the reverse lookup agrees with the map.
        Assert.Null(machine.GetStateName(second));
        Assert.Null(machine.GetStateName(null));
        Assert.Null(machine.GetState("N"));
    }

    [Fact]
    public void Unregister_removes_and_returns_the_state()
    {
        var machine = new StateMachine();
        var a = State("a");
        machine.RegisterState("A", a);

        Assert.Same(a, machine.UnregisterState("A"));
        Assert.Null(machine.GetState("A"));
    }

    [Fact]
    public void Names_are_case_sensitive()
    {
        var machine = new StateMachine();
        machine.RegisterState("State", State("a"));

        Assert.Null(machine.GetState("state"));
    }

    [Fact]
    public void Registration_by_attribute_skips_deprecated_abstract_and_non_states()
    {
        var machine = new StateMachine();

        var found = machine.RegisterStateByAttributes<TestStateAttribute>(typeof(TestStateAttribute).Assembly);

        // The search result still lists the deprecated class, as that filter acts only at
        // registration. Both sides are sorted because the order of discovery does not matter here.
        Assert.Equal(new[] { typeof(MarkedState), typeof(DeprecatedState) }.OrderBy(t => t.Name), found.results.OrderBy(t => t.Name));
        Assert.IsType<MarkedState>(machine.GetState(nameof(MarkedState)));
        Assert.Null(machine.GetState(nameof(DeprecatedState)));
        Assert.Null(machine.GetState(nameof(AbstractMarkedState)));
        Assert.Null(machine.GetState(nameof(MarkedNonState)));
    }

    /// <summary>
    /// Passing constructor arguments takes another path: a state that reports itself as deprecated
    /// is registered all the same, unlike in the test above.
    /// </summary>
    [Fact]
    public void Registration_with_arguments_keeps_deprecated_states()
    {
        var machine = new StateMachine();

        machine.RegisterStateByAttributes<ArgumentStateAttribute>(typeof(ArgumentStateAttribute).Assembly, "tag");

        var state = Assert.IsType<DeprecatedArgumentState>(machine.GetState(nameof(DeprecatedArgumentState)));
        Assert.Equal("tag", state.Tag);
    }

    [Fact]
    public void Base_state_is_named_after_its_class_and_is_not_deprecated()
    {
        IState state = new MarkedState();

        Assert.Equal("MarkedState", state.name);
        Assert.False(state.IsDeprecated());
    }

    private sealed class RecordingState : BaseState
    {
        private readonly string _label;
        private readonly List<string> _calls;

        /// <summary>
        /// The list belongs to the test and is shared by its states, which puts their calls into
        /// one sequence.
        /// </summary>
        public RecordingState(string label, List<string> calls) => (_label, _calls) = (label, calls);

        public override void OnStateEnter() => _calls.Add(_label + ".enter");

        public override void OnStateLeave() => _calls.Add(_label + ".leave");

        public override void OnStateOverride() => _calls.Add(_label + ".override");

        public override void OnStateResume() => _calls.Add(_label + ".resume");
    }
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class TestStateAttribute : AutoRegisterAttribute
{
}

/// <summary>
/// A separate attribute keeps the state that needs an argument out of the searches for
/// TestStateAttribute.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ArgumentStateAttribute : AutoRegisterAttribute
{
}

[TestState]
public sealed class MarkedState : BaseState
{
}

[TestState]
public sealed class DeprecatedState : BaseState
{
    public override bool IsDeprecated() => true;
}

/// <summary>
/// Carries the attribute but cannot be instantiated, so registration has to leave it out.
/// </summary>
[TestState]
public abstract class AbstractMarkedState : BaseState
{
}

/// <summary>
/// Marked but not a state: it is found only when the search asks for no interface.
/// </summary>
[TestState]
public sealed class MarkedNonState
{
}

[ArgumentState]
public sealed class DeprecatedArgumentState : BaseState
{
    /// <summary>
    /// The only constructor needs a string, so creation succeeds only if the registration arguments
    /// are handed on. Tag shows which value arrived.
    /// </summary>
    public DeprecatedArgumentState(string tag) => Tag = tag;

    public string Tag { get; }

    public override bool IsDeprecated() => true;
}
