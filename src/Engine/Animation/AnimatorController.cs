namespace Engine.Animation;

/// <summary>
/// A state machine an <see cref="Animator"/> runs: declared <see cref="parameters"/> (float, int, bool, trigger),
/// one layer of <see cref="states"/> (each a clip or a 1D blend by a float parameter), the
/// <see cref="transitions"/> between them, checked in list order, and the state entered first. Read from
/// ".controller" files by <see cref="AnimatorControllerFile"/>, or built in code. Shared data: every animator using
/// it keeps its own parameter values, clocks and bindings; change it only before animators use it.
/// </summary>
public sealed class AnimatorController
{
    public string name = "";

    public List<AnimatorControllerParameter> parameters = new();

    public List<AnimatorState> states = new();

    public List<AnimatorStateTransition> transitions = new();

    /// <summary>The state entered when an animator starts; the first state when empty.</summary>
    public string defaultState = "";

    /// <summary>The declared parameter with this hash, or -1.</summary>
    public int IndexOfParameter(int nameHash)
    {
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].nameHash == nameHash) return i;
        return -1;
    }

    /// <summary>The state with this name, or null.</summary>
    public AnimatorState? FindState(string stateName)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i].name == stateName) return states[i];
        return null;
    }

    public override string ToString() => name;
}
