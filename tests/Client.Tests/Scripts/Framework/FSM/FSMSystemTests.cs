using Client.Framework;

namespace Client.Tests.Scripts.Framework.FSM;

public sealed class FSMSystemTests
{
    public enum StateId
    {
        None,
        A,
        B,
        X,
    }

    private readonly List<string> _calls = new();
    private readonly object[] _data = { "payload" };
    private readonly FSMSystem<List<string>, StateId> _fsm;

    public FSMSystemTests()
    {
        _fsm = new FSMSystem<List<string>, StateId>(_calls, StateId.None);
    }

    [Fact]
    public void ANewMachine_IsInTheNullStateAndUpdateDoesNothing()
    {
        _fsm.AddState(new RecordingState(StateId.A));

        _fsm.Update(0.1f, false);

        Assert.Empty(_calls);
        Assert.Null(_fsm.CurrentState);
        Assert.Equal((StateId.None, StateId.None), (_fsm.CurrentStateId, _fsm.PreviousStateId));
    }

    [Fact]
    public void AddState_RefusesASecondStateOfAnId_AndFillsTheNullPlaceholderReturningFalse()
    {
        var first = new RecordingState(StateId.A);

        Assert.True(_fsm.AddState(first));
        Assert.False(_fsm.AddState(new RecordingState(StateId.A, "other")));
        Assert.False(_fsm.AddState(new RecordingState(StateId.None)));
        Assert.False(_fsm.AddState(new RecordingState(StateId.None, "other")));

        _fsm.SeInitState(StateId.A);
        Assert.Same(first, _fsm.CurrentState);
        _fsm.SeInitState(StateId.None);
        Assert.Equal("None", ((RecordingState)_fsm.CurrentState!).Label);
    }

    [Fact]
    public void SeInitState_SetsTheStateWithoutEnteringIt_AndChangeStateLeavesAndEnters()
    {
        AddAB();

        _fsm.SeInitState(StateId.A);
        _fsm.Update(0.5f, true);
        _fsm.ChangeState(StateId.B, _data);

        Assert.Equal(new[] { "A.Execute(0.5,True)", "A.Leave(B)", "B.Enter(A,payload)" }, _calls);
        Assert.Equal((StateId.B, StateId.A), (_fsm.CurrentStateId, _fsm.PreviousStateId));
    }

    [Fact]
    public void SeInitState_OfAnUnregisteredId_LeavesTheMachineInTheNullState()
    {
        AddAB();

        _fsm.SeInitState(StateId.X);

        Assert.Equal(StateId.None, _fsm.CurrentStateId);
        Assert.Null(_fsm.CurrentState);
    }

    [Fact]
    public void ChangeState_ToTheCurrentId_OnlyReEnters()
    {
        AddAB();
        _fsm.ChangeState(StateId.A, null);
        _fsm.ChangeState(StateId.B, null);
        _calls.Clear();

        _fsm.ChangeState(StateId.B, _data);

        Assert.Equal(new[] { "B.ReEnter(payload)" }, _calls);
        Assert.Equal(StateId.A, _fsm.PreviousStateId);
    }

    [Fact]
    public void ChangeState_ToAnUnregisteredId_LeavesIntoTheNullState_AndRevertEntersTheFormerState()
    {
        AddAB();
        _fsm.SeInitState(StateId.A);

        _fsm.ChangeState(StateId.X, _data);
        _fsm.Update(0.1f, false);

        Assert.Equal(new[] { "A.Leave(X)" }, _calls);
        Assert.Equal((StateId.None, StateId.A), (_fsm.CurrentStateId, _fsm.PreviousStateId));
        _fsm.RevertToPreviousState(_data);
        Assert.Equal(new[] { "A.Leave(X)", "A.Enter(None,payload)" }, _calls);
    }

    [Fact]
    public void ChangeState_FromTheNullState_EntersWithTheNullIdAsPrevious()
    {
        AddAB();

        _fsm.ChangeState(StateId.B, null);

        Assert.Equal(new[] { "B.Enter(None,)" }, _calls);
    }

    [Fact]
    public void ChangeState_ToTheNullId_LeavesWithoutEnteringAndStopsUpdates()
    {
        AddAB();
        _fsm.SeInitState(StateId.A);

        _fsm.ChangeState(StateId.None, null);
        _fsm.Update(0.1f, false);

        Assert.Equal(new[] { "A.Leave(None)" }, _calls);
        Assert.Equal(StateId.A, _fsm.PreviousStateId);
    }

    [Theory]
    [InlineData(false, "None.Enter(None,payload)")]
    [InlineData(true, "None.ReEnter(payload)")]
    public void AStateUnderTheNullId_IsEnteredOrReEnteredByChangeStateButNeverExecuted(bool current, string expected)
    {
        _fsm.AddState(new RecordingState(StateId.None));
        if (current) _fsm.SeInitState(StateId.None);

        _fsm.ChangeState(StateId.None, _data);
        _fsm.Update(0.1f, false);

        Assert.Equal(new[] { expected }, _calls);
    }

    private void AddAB()
    {
        _fsm.AddState(new RecordingState(StateId.A));
        _fsm.AddState(new RecordingState(StateId.B));
    }

    private sealed class RecordingState : FSMState<List<string>, StateId>
    {
        private readonly StateId _id;

        public RecordingState(StateId id, string? label = null)
        {
            _id = id;
            Label = label ?? id.ToString();
        }

        public string Label { get; }

        public override StateId StateId => _id;

        public override void Enter(List<string> owner, StateId previousState, object[]? userData) =>
            owner.Add($"{Label}.Enter({previousState},{userData?[0]})");

        public override void ReEnter(List<string> owner, object[]? userData) => owner.Add($"{Label}.ReEnter({userData?[0]})");

        public override void Execute(List<string> owner, float deltaTime, bool isFixed) =>
            owner.Add(FormattableString.Invariant($"{Label}.Execute({deltaTime},{isFixed})"));

        public override void Leave(List<string> owner, StateId nextState) => owner.Add($"{Label}.Leave({nextState})");
    }
}
