/*
 * Turns controller JSON into a checked AnimatorController in one pass of dependency order:
 * parameters first, then states, then transitions, whatever order the sections have in the file.
 * Read drives this, passing the partly filled controller to Parameter, State and Transition, so
 * each can check names and duplicates against what is already in it. Blend and Condition look
 * parameters up by hash, while states are looked up by name. Every refusal travels as an
 * InvalidDataException, which TryRead turns into an error text; unresolved clips only add
 * warnings. No state is kept between calls.
 */
using System.Text.Json;
using static Engine.Animation.AnimationJson;

namespace Engine.Animation;

/// <summary>
/// Reads ".controller" files: an animator state machine as JSON, for example
/// <code>
/// { "parameters": [ { "name": "Speed", "type": "Float", "default": 0 }, { "name": "Wave", "type": "Trigger" } ],
///   "defaultState": "Move",
///   "states": [
///     { "name": "Move", "blend": { "parameter": "Speed",
///         "children": [ { "threshold": 0, "clip": "Figure/idle.anim" }, { "threshold": 1, "clip": "Figure/walk.anim" } ] } },
///     { "name": "Wave", "clip": "Figure/wave.anim", "speed": 1 } ],
///   "transitions": [
///     { "from": "Move", "to": "Wave", "duration": 0.2, "conditions": [ { "parameter": "Wave", "mode": "If" } ] },
///     { "from": "Wave", "to": "Move", "duration": 0.2, "exitTime": 1 } ] }
/// </code>
/// Parameter types are "Float", "Int", "Bool" and "Trigger" ("default" a number or true/false). A state plays a clip
/// (an address) or a 1D "blend" by a float parameter; "loop" defaults to whether its clips loop, "speed" to 1. A
/// transition names its states ("from" empty or absent: any state), "duration" in seconds (default 0.25),
/// "offset" (normalised, default 0), an optional "exitTime" (normalised) and "conditions" with a mode of "If",
/// "IfNot", "Greater", "Less", "Equals" or "NotEqual" and a "threshold". Clip addresses go to the caller's resolver
/// when the file is read; one that does not resolve leaves that state or child without a clip and is named in the
/// warnings. A file is refused, with the reason, for: invalid JSON, more than <see cref="MaxBytes"/> bytes, an
/// unknown section or entry, more than <see cref="MaxParameters"/> parameters, <see cref="MaxStates"/> states,
/// <see cref="MaxTransitions"/> transitions, <see cref="MaxChildren"/> blend children or
/// <see cref="MaxConditions"/> conditions per transition, a duplicate name, a transition, condition or blend naming
/// a state or parameter that is not declared (or of a kind it cannot test), a value of the wrong kind or not finite,
/// or no states. A refused file makes no controller. Pure parsing apart from the resolver.
/// </summary>
public static class AnimatorControllerFile
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes. Parse receives this limit along with the raw input, before
    /// any section is looked at.
    /// </summary>
    public const int MaxBytes = 1 << 20;
    public const int MaxParameters = 256;
    public const int MaxStates = 256;
    public const int MaxTransitions = 1024;
    /// <summary>
    /// Applies to each blend separately, so with 256 states a file may hold up to 256 * 32 = 8192
    /// children, as far as MaxBytes allows.
    /// </summary>
    public const int MaxChildren = 32;
    public const int MaxConditions = 16;

    /// <summary>The controller in <paramref name="json"/>, or null with the reason in <paramref name="error"/>; <paramref name="warnings"/> lists clips that did not resolve.</summary>
    public static AnimatorController? TryRead(ReadOnlySpan<byte> json, string name, Func<string, AnimationClip?>? clips,
        out string? error, out IReadOnlyList<string> warnings)
    {
        // The out parameter and the list handed to Read are the same object, so warnings gathered
        // before a refusal still reach the caller along with the error.
        var found = new List<string>();
        warnings = found;
        error = null;
        try
        {
            // Only InvalidDataException becomes an error text. Any other exception thrown by the
            // clip resolver passes through to the caller.
            return Read(json, name, clips, found);
        }
        catch (InvalidDataException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The controller in <paramref name="json"/>; a malformed file throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static AnimatorController Read(ReadOnlySpan<byte> json, string name, Func<string, AnimationClip?>? clips, List<string>? warnings = null)
    {
        // The JsonElements used below are views into this document and become invalid once it is
        // disposed on return, so the controller must hold only strings, numbers and flags read out
        // of them, never an element.
        using var doc = Parse(json, MaxBytes, "controller");
        var root = doc.RootElement;
        var controller = new AnimatorController { name = name };
        // Set aside rather than read on sight: a blend needs the parameters and a transition needs
        // both states and parameters, and the file may list "states" or "transitions" first. Null
        // means the section is absent.
        JsonElement? states = null, transitions = null;
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "parameters":
                    // Parameter runs before its result is added, so its duplicate check sees only
                    // the earlier entries and not the one being read.
                    foreach (var p in List(section.Value, MaxParameters, "\"parameters\"")) controller.parameters.Add(Parameter(p, controller));
                    break;
                case "defaultState":
                    controller.defaultState = Text(section.Value, "\"defaultState\"");
                    break;
                case "states":
                    states = section.Value;
                    break;
                case "transitions":
                    transitions = section.Value;
                    break;
                default:
                    // Unknown names are refused instead of skipped, so a misspelt "transition"
                    // gives an error and not a controller that silently lacks its transitions.
                    Fail($"unknown section \"{section.Name}\"");
                    break;
            }
        }
        if (states == null) Fail("\"states\" is missing");
        // List order is kept and matters: with no "defaultState", the first state here is the one
        // entered.
        foreach (var s in List(states.Value, MaxStates, "\"states\"")) controller.states.Add(State(s, controller, clips, warnings));
        if (controller.states.Count == 0) Fail("the controller has no states");
        // Can only be checked once the states are loaded. An empty name passes, since it stands
        // for the first state.
        if (controller.defaultState.Length > 0 && controller.FindState(controller.defaultState) == null)
            Fail($"\"defaultState\" names no state: \"{controller.defaultState}\"");
        // The section is optional. File order is preserved because transitions are checked in list
        // order, so an earlier one takes precedence.
        if (transitions != null)
            foreach (var t in List(transitions.Value, MaxTransitions, "\"transitions\"")) controller.transitions.Add(Transition(t, controller));
        return controller;
    }

    /// <summary>
    /// Builds one parameter. Name and type are fetched before the loop over the entries, because
    /// the messages need the name and the reading of "default" depends on the type, even when
    /// "default" comes first in the object.
    /// </summary>
    private static AnimatorControllerParameter Parameter(JsonElement e, AnimatorController controller)
    {
        RequireObject(e, "a parameter");
        var p = new AnimatorControllerParameter();
        if (!e.TryGetProperty("name", out var nameElement)) Fail("a parameter has no \"name\"");
        p.name = Text(nameElement, "a parameter's \"name\"");
        if (p.name.Length == 0) Fail("a parameter has an empty name");
        // Compares hashes, the same key that blends and conditions use for lookup, so two
        // different names with equal hashes would be refused here as well; otherwise the second
        // could never be found.
        if (controller.IndexOfParameter(p.nameHash) >= 0) Fail($"parameter \"{p.name}\" is declared twice");
        if (!e.TryGetProperty("type", out var typeElement)) Fail($"parameter \"{p.name}\" has no \"type\"");
        p.type = Text(typeElement, $"parameter \"{p.name}\" type") switch
        {
            "Float" => AnimatorControllerParameterType.Float,
            "Int" => AnimatorControllerParameterType.Int,
            "Bool" => AnimatorControllerParameterType.Bool,
            "Trigger" => AnimatorControllerParameterType.Trigger,
            var other => throw new InvalidDataException($"parameter \"{p.name}\" has an unknown type \"{other}\""),
        };
        foreach (var entry in e.EnumerateObject())
        {
            switch (entry.Name)
            {
                case "name":
                case "type":
                    break;
                case "default":
                    if (p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger)
                        p.defaultBool = Flag(entry.Value, $"parameter \"{p.name}\" default");
                    else if (p.type == AnimatorControllerParameterType.Int)
                    {
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number. It returns false for a fraction such as 2.5 and for a value
                        // outside the int range such as 3000000000, so both are refused with this
                        // message.
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var i))
                            Fail($"parameter \"{p.name}\" default is not a whole number");
                        p.defaultInt = entry.Value.GetInt32();
                    }
                    else p.defaultFloat = Number(entry.Value, $"parameter \"{p.name}\" default");
                    break;
                default:
                    Fail($"parameter \"{p.name}\" has an unknown entry \"{entry.Name}\"");
                    break;
            }
        }
        return p;
    }

    /// <summary>
    /// Builds one state. Parameters must already be in the controller, since a blend is checked
    /// against them.
    /// </summary>
    private static AnimatorState State(JsonElement e, AnimatorController controller, Func<string, AnimationClip?>? clips, List<string>? warnings)
    {
        RequireObject(e, "a state");
        if (!e.TryGetProperty("name", out var nameElement)) Fail("a state has no \"name\"");
        var state = new AnimatorState { name = Text(nameElement, "a state's \"name\"") };
        if (state.name.Length == 0) Fail("a state has an empty name");
        // The comparison is exact, so "Move" and "move" count as two states.
        if (controller.FindState(state.name) != null) Fail($"state \"{state.name}\" is declared twice");
        // Null means the file has no "loop" entry, which must stay distinct from an explicit
        // false.
        bool? loop = null;
        foreach (var entry in e.EnumerateObject())
        {
            switch (entry.Name)
            {
                case "name":
                    break;
                case "clip":
                    state.clip = Clip(entry.Value, $"state \"{state.name}\"", clips, warnings);
                    break;
                case "blend":
                    state.blendTree = Blend(entry.Value, state.name, controller, clips, warnings);
                    break;
                case "speed":
                    state.speed = Number(entry.Value, $"state \"{state.name}\" speed");
                    break;
                case "loop":
                    loop = Flag(entry.Value, $"state \"{state.name}\" loop");
                    break;
                default:
                    Fail($"state \"{state.name}\" has an unknown entry \"{entry.Name}\"");
                    break;
            }
        }
        // Decided after the loop because "loop" may come before the clips it would default from.
        // An explicit false wins even when the clips loop.
        state.loop = loop ?? ClipsLoop(state);
        return state;
    }

    /// <summary>
    /// Default looping when the file does not say. A blend decides alone, ignoring the state's own
    /// clip: it loops when at least one child has a clip and none of those clips is non-looping.
    /// Children with looping, missing, looping give true; looping, non-looping give false; all
    /// missing give false.
    /// </summary>
    private static bool ClipsLoop(AnimatorState state)
    {
        if (state.blendTree == null) return state.clip?.isLooping ?? false;
        var any = false;
        foreach (var c in state.blendTree.children)
        {
            if (c.motion == null) continue;
            if (!c.motion.isLooping) return false;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Resolves one address. An empty address means no clip and gives no warning. With a null
    /// resolver every other address counts as not found, so a file can be checked without loading
    /// clips; each miss adds a warning if a list was given.
    /// </summary>
    private static AnimationClip? Clip(JsonElement e, string what, Func<string, AnimationClip?>? clips, List<string>? warnings)
    {
        var address = Text(e, $"{what} clip");
        if (address.Length == 0) return null;
        var clip = clips?.Invoke(address);
        if (clip == null) warnings?.Add($"{what}: clip \"{address}\" not found");
        return clip;
    }

    private static BlendTree Blend(JsonElement e, string stateName, AnimatorController controller, Func<string, AnimationClip?>? clips, List<string>? warnings)
    {
        var what = $"state \"{stateName}\" blend";
        RequireObject(e, what);
        var tree = new BlendTree();
        foreach (var entry in e.EnumerateObject())
        {
            switch (entry.Name)
            {
                case "parameter":
                    tree.blendParameter = Text(entry.Value, $"{what} parameter");
                    var index = controller.IndexOfParameter(Animator.StringToHash(tree.blendParameter));
                    // The index test comes first, so the list is never read at -1 when the name is
                    // undeclared.
                    if (index < 0 || controller.parameters[index].type != AnimatorControllerParameterType.Float)
                        Fail($"{what} needs a declared float parameter, not \"{tree.blendParameter}\"");
                    break;
                case "children":
                    foreach (var c in List(entry.Value, MaxChildren, $"{what} children"))
                    {
                        RequireObject(c, $"a child of {what}");
                        var child = new ChildMotion();
                        foreach (var ce in c.EnumerateObject())
                        {
                            switch (ce.Name)
                            {
                                case "threshold":
                                    child.threshold = Number(ce.Value, $"{what} threshold");
                                    break;
                                case "clip":
                                    child.motion = Clip(ce.Value, what, clips, warnings);
                                    break;
                                default:
                                    Fail($"a child of {what} has an unknown entry \"{ce.Name}\"");
                                    break;
                            }
                        }
                        // A child whose clip did not resolve is still added, so it counts towards
                        // the "has no children" check and keeps its threshold.
                        tree.children.Add(child);
                    }
                    break;
                default:
                    Fail($"{what} has an unknown entry \"{entry.Name}\"");
                    break;
            }
        }
        // Checked after the loop because "parameter" and "children" may come in either order.
        if (tree.blendParameter.Length == 0) Fail($"{what} has no \"parameter\"");
        if (tree.children.Count == 0) Fail($"{what} has no children");
        // Must follow the last Add, so that the whole list is sorted and not just part of it.
        tree.SortChildren();
        return tree;
    }

    /// <summary>
    /// Builds one transition. All states and parameters must be loaded before this runs. Both ends
    /// may name the same state, as each is only looked up on its own.
    /// </summary>
    private static AnimatorStateTransition Transition(JsonElement e, AnimatorController controller)
    {
        RequireObject(e, "a transition");
        var t = new AnimatorStateTransition();
        // Held back until "from" and "to" are known, because the messages for conditions name the
        // transition by both.
        JsonElement? conditions = null;
        foreach (var entry in e.EnumerateObject())
        {
            switch (entry.Name)
            {
                case "from":
                    t.from = Text(entry.Value, "a transition's \"from\"");
                    break;
                case "to":
                    t.to = Text(entry.Value, "a transition's \"to\"");
                    break;
                case "duration":
                    t.duration = Number(entry.Value, "a transition's \"duration\"");
                    // Zero is accepted; only values below it are refused.
                    if (t.duration < 0) Fail("a transition's \"duration\" is negative");
                    break;
                case "offset":
                    t.offset = Number(entry.Value, "a transition's \"offset\"");
                    break;
                case "exitTime":
                    t.exitTime = Number(entry.Value, "a transition's \"exitTime\"");
                    // The flag separates an "exitTime" of 0 from none at all, which the number
                    // alone could not show.
                    t.hasExitTime = true;
                    break;
                case "conditions":
                    conditions = entry.Value;
                    break;
                default:
                    Fail($"a transition has an unknown entry \"{entry.Name}\"");
                    break;
            }
        }
        var what = $"transition \"{t.from}\" -> \"{t.to}\"";
        // State names are never empty, so an empty "to" finds nothing and is refused here. An
        // empty "from" skips the next check because it means any state.
        if (controller.FindState(t.to) == null) Fail($"{what} goes to no state");
        if (t.from.Length > 0 && controller.FindState(t.from) == null) Fail($"{what} comes from no state");
        if (conditions != null)
            foreach (var c in List(conditions.Value, MaxConditions, $"{what} conditions")) t.conditions.Add(Condition(c, controller, what));
        // Something must decide when the transition happens. An exit time alone is enough, as in
        // the "Wave" to "Move" example, and so is one condition.
        if (!t.hasExitTime && t.conditions.Count == 0) Fail($"{what} has neither conditions nor an exit time");
        return t;
    }

    /// <summary>
    /// Builds one condition and checks that its mode suits the parameter's type, so a mismatch is
    /// reported at load and not met while animating.
    /// </summary>
    private static AnimatorCondition Condition(JsonElement e, AnimatorController controller, string what)
    {
        RequireObject(e, $"a condition of {what}");
        var c = new AnimatorCondition();
        // A new condition already has the mode If, so the mode itself cannot show whether the file
        // gave one. A missing "threshold", by contrast, is allowed and stays 0: "Greater" then
        // tests against 0.
        var hasMode = false;
        foreach (var entry in e.EnumerateObject())
        {
            switch (entry.Name)
            {
                case "parameter":
                    c.parameter = Text(entry.Value, $"a condition of {what}");
                    break;
                case "mode":
                    hasMode = true;
                    c.mode = Text(entry.Value, $"a condition mode of {what}") switch
                    {
                        "If" => AnimatorConditionMode.If,
                        "IfNot" => AnimatorConditionMode.IfNot,
                        "Greater" => AnimatorConditionMode.Greater,
                        "Less" => AnimatorConditionMode.Less,
                        "Equals" => AnimatorConditionMode.Equals,
                        "NotEqual" => AnimatorConditionMode.NotEqual,
                        var other => throw new InvalidDataException($"{what} has a condition of unknown mode \"{other}\""),
                    };
                    break;
                case "threshold":
                    c.threshold = Number(entry.Value, $"a condition threshold of {what}");
                    break;
                default:
                    Fail($"a condition of {what} has an unknown entry \"{entry.Name}\"");
                    break;
            }
        }
        if (!hasMode) Fail($"a condition of {what} has no \"mode\"");
        // Looked up after the loop, since the type check needs parameter and mode together and
        // they may come in any order.
        var index = controller.IndexOfParameter(Animator.StringToHash(c.parameter));
        if (index < 0) Fail($"{what} tests undeclared parameter \"{c.parameter}\"");
        var type = controller.parameters[index].type;
        // A trigger can only be tested with If, and a bool with If or IfNot. The last arm covers
        // Equals and NotEqual, which take ints only: a float "Speed" with "Equals" is refused,
        // with "Greater" accepted. A mode added to the parsing above would also land in that arm
        // unless it gets its own.
        var fits = c.mode switch
        {
            AnimatorConditionMode.If => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
            AnimatorConditionMode.IfNot => type == AnimatorControllerParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
            _ => type == AnimatorControllerParameterType.Int,
        };
        if (!fits) Fail($"{what} tests {type} parameter \"{c.parameter}\" with {c.mode}");
        return c;
    }
}
