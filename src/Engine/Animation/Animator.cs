using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// A state machine for one layer (layer 0) that plays clips on its object: UI property curves, and the bones of
/// a skeleton below it with root motion.
/// <para>States and parameters. Without a <see cref="runtimeAnimatorController"/> the states are the
/// <see cref="states"/> list of the template and parameters are free: any name set is kept (by
/// <see cref="StringToHash"/>). With a controller, its states, transitions and declared parameters are used;
/// an id it does not declare, or one of another kind, warns once and changes nothing.</para>
/// <para>Playing. <see cref="Play(string, int, float)"/> switches state at the next evaluation (cancelling a
/// cross-fade); <see cref="Update"/> evaluates at once (a zero step makes a just-played state current). Each
/// evaluation, in order: a pending <c>Play</c>; the controller's transitions (the first that holds starts a
/// cross-fade, none while one runs); the clocks advance by the step × <see cref="speed"/> × the state's speed
/// (normalised time grows past 1 with every cycle; a state of length 0 reports infinity); the current clip's UI
/// curves are written and the bones posed (during a cross-fade both states' poses blend by the fade's progress);
/// the frame's <see cref="deltaPosition"/> and <see cref="deltaRotation"/> are formed from the clips' root-motion
/// tracks; then the object's <see cref="IAnimatorMoveListener"/> components run, and if there are none and
/// <see cref="applyRootMotion"/> is set, the root motion moves the object.</para>
/// <para>Timing. The <see cref="Engine.Loop.FrameStage.Animation"/> stage (<see cref="AnimationSystem"/>: after
/// step-routine resumption, before the late hooks) evaluates every enabled animator with the scaled delta time, in
/// enable order, so late hooks see posed bones and skinning follows in the render stage.</para>
/// Main thread only; an evaluation allocates nothing.
/// </summary>
public sealed class Animator : Component
{
    private struct Parameter
    {
        public int Hash;
        public AnimatorControllerParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
        public float Velocity;
    }

    private readonly struct Condition
    {
        public readonly int Slot;
        public readonly AnimatorConditionMode Mode;
        public readonly float Threshold;

        public Condition(int slot, AnimatorConditionMode mode, float threshold)
        {
            Slot = slot;
            Mode = mode;
            Threshold = threshold;
        }
    }

    private sealed class Transition
    {
        public AnimatorState? From;
        public AnimatorState To = null!;
        public AnimatorStateTransition Source = null!;
        public Condition[] Conditions = Array.Empty<Condition>();
    }

    private Parameter[] _params = new Parameter[4];
    private int _paramCount;
    private readonly Dictionary<int, int> _paramSlots = new();
    private HashSet<int>? _warnedIds;
    private Transition[] _transitions = Array.Empty<Transition>();
    private AnimatorController? _controller;
    private AnimatorRig? _rig;

    private AnimatorState? _current;
    private float _norm;
    private float _prevNorm;
    private AnimatorState? _next;
    private float _nextNorm;
    private float _prevNextNorm;
    private float _fadeTime;
    private float _fadeDuration;
    private AnimationBinding[]? _bindings;
    private AnimatorState? _pending;
    private float _pendingNormalizedTime;
    private bool _hasPending;
    private bool _stopped;
    private bool _startedDefault;

    /// <summary>The states (template data) of an animator without a controller; the controller's once one is set.</summary>
    public List<AnimatorState> states = new();

    /// <summary>Name of the state played when the animator is first enabled; none when empty.</summary>
    public string defaultState = "";

    /// <summary>Multiplies every state's speed; 0 holds the clocks (the pose is still written).</summary>
    public float speed = 1f;

    /// <summary>Whether root motion moves the object when no <see cref="IAnimatorMoveListener"/> takes it.</summary>
    public bool applyRootMotion;

    /// <summary>The last evaluation's root motion in world space (the clip's motion turned by the object's rotation and scaled by its scale).</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>The last evaluation's root turn, relative to the object's heading: applied as rotation × deltaRotation.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>
    /// The state machine played. Setting it takes its states, resets the parameters to its defaults and, on an
    /// enabled animator, enters its default state at the next evaluation. Null returns to template states.
    /// </summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            ResetForController();
        }
    }

    /// <summary>The hash parameters and states are kept under.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // FNV-1a over UTF-16 code units: stable across runs and processes.
            var h = (int)2166136261;
            foreach (var ch in name)
            {
                h ^= ch;
                h *= 16777619;
            }
            return h == 0 ? 1 : h;
        }
    }

    /// <summary>Layer count; this player has one layer.</summary>
    public int layerCount => 1;

    /// <summary>The number of parameters: the controller's, or those set so far without one.</summary>
    public int parameterCount => _paramCount;

    /// <summary>The state with that name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i].name == name) return states[i];
        return null;
    }

    public bool HasState(int layerIndex, int stateNameHash)
    {
        if (layerIndex != 0) return false;
        for (var i = 0; i < states.Count; i++)
            if (StringToHash(states[i].name) == stateNameHash) return true;
        return false;
    }

    /// <summary>
    /// Plays <paramref name="stateName"/> on layer 0 (-1 means the default layer) from
    /// <paramref name="normalizedTime"/> (negative infinity keeps the time when the state is current, else starts at 0).
    /// Takes effect at the next evaluation. An unknown state or layer is ignored with a warning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (layer > 0)
        {
            EngineLog.Warning($"Animator.Play: layer {layer} does not exist on {Name}");
            return;
        }
        var state = FindState(stateName);
        if (state == null)
        {
            EngineLog.Warning($"Animator.Play: {Name} has no state '{stateName}'");
            return;
        }
        _pending = state;
        _pendingNormalizedTime = normalizedTime;
        _hasPending = true;
    }

    /// <summary>Evaluates now with a step of <paramref name="deltaTime"/> seconds (see the type's summary for the order).</summary>
    public void Update(float deltaTime)
    {
        ApplyPending();
        if (_current == null || _stopped)
        {
            deltaPosition = default;
            deltaRotation = Quaternion.Identity;
            return;
        }
        var step = deltaTime * speed;
        if (_transitions.Length > 0 && _next == null) CheckTransitions();
        Advance(step);
        WriteCurves();
        Pose();
        Move();
    }

    /// <summary>Stops advancing the current state (it keeps its place) until the next <c>Play</c>.</summary>
    public void StopPlayback() => _stopped = true;

    /// <summary>Binds the states' bones again (after the hierarchy below the animator changed).</summary>
    public void Rebind()
    {
        _rig = null;
        _bindings = null;
    }

    /// <summary>The state of a layer as of the last evaluation; the default (no state) before any.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        layerIndex != 0 || _current == null ? default : Info(_current, _norm);

    /// <summary>The state a running cross-fade goes to; the default (no state) when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        layerIndex != 0 || _next == null ? default : Info(_next, _nextNorm);

    /// <summary>Whether a cross-fade runs on the layer.</summary>
    public bool IsInTransition(int layerIndex) => layerIndex == 0 && _next != null;

    private AnimatorStateInfo Info(AnimatorState state, float norm)
    {
        var len = StateLength(state);
        return new AnimatorStateInfo(StringToHash(state.name), len, state.loop, len > 0 ? norm : float.PositiveInfinity);
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Float, create: true);
        if (slot >= 0) _params[slot].Float = value;
    }

    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    /// <summary>Moves the parameter toward <paramref name="value"/> now, critically damped over <paramref name="dampTime"/> (<see cref="MathEx.SmoothDamp(float, float, ref float, float, float)"/>, the speed kept per parameter).</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Float, create: true);
        if (slot < 0) return;
        ref var p = ref _params[slot];
        p.Float = MathEx.SmoothDamp(p.Float, value, ref p.Velocity, dampTime, deltaTime);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Float, create: false);
        return slot >= 0 ? _params[slot].Float : 0f;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Bool, create: true);
        if (slot >= 0) _params[slot].Bool = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Bool, create: false);
        return slot >= 0 && _params[slot].Bool;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Int, create: true);
        if (slot >= 0) _params[slot].Int = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Int, create: false);
        return slot >= 0 ? _params[slot].Int : 0;
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets the trigger; it stays set until a transition using it is taken or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(int id)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Trigger, create: true);
        if (slot >= 0) _params[slot].Bool = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        var slot = Slot(id, AnimatorControllerParameterType.Trigger, create: true);
        if (slot >= 0) _params[slot].Bool = false;
    }

    protected override void OnEnable()
    {
        AnimationSystem.For(Loop).Add(this);
        if (_startedDefault || defaultState.Length == 0) return;
        _startedDefault = true;
        Play(defaultState, 0, 0f);
    }

    protected override void OnDisable() => AnimationSystem.For(Loop).Remove(this);

    /// <summary>
    /// The parameter slot of <paramref name="id"/>, or -1. Without a controller a set makes the slot (taking the
    /// kind given) and a read of an unknown id gives -1 quietly; with one, an undeclared id or another kind warns once.
    /// </summary>
    private int Slot(int id, AnimatorControllerParameterType type, bool create)
    {
        if (_paramSlots.TryGetValue(id, out var slot))
        {
            ref var p = ref _params[slot];
            if (p.Type == type || (IsBoolLike(p.Type) && IsBoolLike(type))) return slot;
            if (_controller == null)
            {
                if (create) p.Type = type;
                return create ? slot : -1;
            }
            WarnOnce(id, $"Animator {Name}: parameter {id} is a {p.Type}, not a {type}; nothing changes");
            return -1;
        }
        if (_controller != null)
        {
            WarnOnce(id, $"Animator {Name}: controller '{_controller.name}' has no parameter with id {id}; nothing changes");
            return -1;
        }
        if (!create) return -1;
        return AddParameter(id, type, 0, 0, false);
    }

    private static bool IsBoolLike(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    private int AddParameter(int hash, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        if (_paramCount == _params.Length) Array.Resize(ref _params, _params.Length * 2);
        _params[_paramCount] = new Parameter { Hash = hash, Type = type, Float = f, Int = i, Bool = b };
        _paramSlots[hash] = _paramCount;
        return _paramCount++;
    }

    private void WarnOnce(int id, string text)
    {
        _warnedIds ??= new HashSet<int>();
        if (_warnedIds.Add(id)) EngineLog.Warning(text);
    }

    private void ResetForController()
    {
        _paramSlots.Clear();
        _paramCount = 0;
        _warnedIds = null;
        _transitions = Array.Empty<Transition>();
        _rig = null;
        _bindings = null;
        _current = _next = null;
        _hasPending = false;
        _stopped = false;
        var c = _controller;
        if (c == null)
        {
            states = new List<AnimatorState>();
            defaultState = "";
            return;
        }
        states = c.states;
        foreach (var p in c.parameters)
            if (!_paramSlots.ContainsKey(p.nameHash))
                AddParameter(p.nameHash, p.type, p.defaultFloat, p.defaultInt, p.defaultBool);
        var compiled = new List<Transition>();
        foreach (var t in c.transitions)
        {
            var to = c.FindState(t.to);
            var from = t.from.Length == 0 ? null : c.FindState(t.from);
            if (to == null || (t.from.Length > 0 && from == null))
            {
                EngineLog.Warning($"Animator {Name}: controller '{c.name}' has a transition '{t.from}' -> '{t.to}' to or from no state; it is never taken");
                continue;
            }
            var conditions = new Condition[t.conditions.Count];
            for (var k = 0; k < conditions.Length; k++)
            {
                var cond = t.conditions[k];
                var slot = _paramSlots.TryGetValue(StringToHash(cond.parameter), out var s) ? s : -1;
                if (slot < 0) EngineLog.Warning($"Animator {Name}: controller '{c.name}' tests unknown parameter '{cond.parameter}'; that transition is never taken");
                conditions[k] = new Condition(slot, cond.mode, cond.threshold);
            }
            compiled.Add(new Transition { From = from, To = to, Source = t, Conditions = conditions });
        }
        _transitions = compiled.ToArray();
        defaultState = c.defaultState.Length > 0 ? c.defaultState : c.states.Count > 0 ? c.states[0].name : "";
        _startedDefault = false;
        if (SceneObject != null && IsActiveAndEnabled && defaultState.Length > 0)
        {
            _startedDefault = true;
            Play(defaultState, 0, 0f);
        }
    }

    private void ApplyPending()
    {
        if (!_hasPending) return;
        _hasPending = false;
        var keepTime = float.IsNegativeInfinity(_pendingNormalizedTime) && ReferenceEquals(_current, _pending);
        if (!ReferenceEquals(_current, _pending)) _bindings = null;
        _current = _pending;
        _pending = null;
        _next = null;
        if (!keepTime) _norm = float.IsNegativeInfinity(_pendingNormalizedTime) ? 0f : _pendingNormalizedTime;
        _prevNorm = _norm;
        _stopped = false;
    }

    private void CheckTransitions()
    {
        for (var i = 0; i < _transitions.Length; i++)
        {
            var t = _transitions[i];
            if (t.From == null ? ReferenceEquals(t.To, _current) : !ReferenceEquals(t.From, _current)) continue;
            if (t.Source.hasExitTime && !ExitTimeReached(t.Source.exitTime)) continue;
            if (!Holds(t.Conditions)) continue;
            for (var k = 0; k < t.Conditions.Length; k++)
            {
                var slot = t.Conditions[k].Slot;
                if (_params[slot].Type == AnimatorControllerParameterType.Trigger) _params[slot].Bool = false;
            }
            Begin(t.To, t.Source.offset, t.Source.duration);
            return;
        }
    }

    private bool ExitTimeReached(float exitTime)
    {
        if (!_current!.loop || exitTime >= 1) return _norm >= exitTime;
        return _norm - MathF.Floor(_norm) >= exitTime;
    }

    private bool Holds(Condition[] conditions)
    {
        for (var k = 0; k < conditions.Length; k++)
        {
            var c = conditions[k];
            if (c.Slot < 0) return false;
            ref readonly var p = ref _params[c.Slot];
            var isInt = p.Type == AnimatorControllerParameterType.Int;
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => p.Bool,
                AnimatorConditionMode.IfNot => !p.Bool,
                AnimatorConditionMode.Greater => isInt ? p.Int > c.Threshold : p.Float > c.Threshold,
                AnimatorConditionMode.Less => isInt ? p.Int < c.Threshold : p.Float < c.Threshold,
                AnimatorConditionMode.Equals => isInt ? p.Int == (int)MathF.Round(c.Threshold) : p.Float == c.Threshold,
                AnimatorConditionMode.NotEqual => isInt ? p.Int != (int)MathF.Round(c.Threshold) : p.Float != c.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Begin(AnimatorState target, float offset, float duration)
    {
        if (duration > 0)
        {
            _next = target;
            _nextNorm = _prevNextNorm = offset;
            _fadeTime = 0;
            _fadeDuration = duration;
            return;
        }
        _current = target;
        _norm = _prevNorm = offset;
        _bindings = null;
    }

    private void Advance(float step)
    {
        _prevNorm = _norm;
        var len = StateLength(_current!);
        if (len > 0) _norm += step * _current!.speed / len;
        if (_next == null) return;
        _prevNextNorm = _nextNorm;
        var nextLen = StateLength(_next);
        if (nextLen > 0) _nextNorm += step * _next.speed / nextLen;
        _fadeTime += MathF.Abs(step);
        if (_fadeTime < _fadeDuration) return;
        _current = _next;
        _norm = _nextNorm;
        _prevNorm = _prevNextNorm;
        _next = null;
        _bindings = null;
    }

    /// <summary>A plain state's clip length; a blend's weighted sum of its children's lengths at the current parameter value.</summary>
    private float StateLength(AnimatorState state)
    {
        var tree = state.blendTree;
        if (tree == null) return state.Length;
        if (!tree.Weights(BlendValue(tree), out var a, out var b, out var w)) return 0f;
        var la = tree.children[a].motion?.Length ?? 0f;
        var lb = tree.children[b].motion?.Length ?? 0f;
        return la * (1 - w) + lb * w;
    }

    private float BlendValue(BlendTree tree)
    {
        if (tree.blendParameter.Length == 0) return 0f;
        return _paramSlots.TryGetValue(StringToHash(tree.blendParameter), out var slot) ? _params[slot].Float : 0f;
    }

    private void WriteCurves()
    {
        var clip = _current!.clip;
        if (_current.blendTree != null || clip == null || clip.tracks.Count == 0) return;
        _bindings ??= clip.Bind(Transform);
        var len = clip.Length;
        var time = len <= 0 ? 0f : AnimatorRig.Wrap(_norm, _current.loop) * len;
        clip.Sample(_bindings, time);
    }

    private void Pose()
    {
        if (_rig == null || !_rig.Knows(_current!) || (_next != null && !_rig.Knows(_next))) _rig = new AnimatorRig(Transform, AllStates());
        var rig = _rig;
        rig.Begin();
        var fade = _next == null ? 0f : Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
        AddState(rig, _current!, _prevNorm, _norm, 1 - fade);
        if (_next != null) AddState(rig, _next, _prevNextNorm, _nextNorm, fade);
        rig.Apply();
        rig.RootMotion(out var localDelta, out var turn);
        var t = Transform;
        deltaPosition = localDelta == Vector3.Zero ? Vector3.Zero : Vector3.Transform(localDelta * t.LossyScale, t.Rotation);
        deltaRotation = turn;
    }

    /// <summary>The states to bind: the list, plus a played state that is not in it.</summary>
    private IReadOnlyList<AnimatorState> AllStates()
    {
        if ((_current == null || states.Contains(_current)) && (_next == null || states.Contains(_next))) return states;
        var all = new List<AnimatorState>(states);
        if (_current != null && !all.Contains(_current)) all.Add(_current);
        if (_next != null && !all.Contains(_next)) all.Add(_next);
        return all;
    }

    private void AddState(AnimatorRig rig, AnimatorState state, float from, float to, float weight)
    {
        if (!(weight > 0)) return;
        var tree = state.blendTree;
        if (tree == null)
        {
            rig.Add(state.clip, state.loop, from, to, weight);
            return;
        }
        if (!tree.Weights(BlendValue(tree), out var a, out var b, out var w)) return;
        rig.Add(tree.children[a].motion, state.loop, from, to, weight * (1 - w));
        if (b != a) rig.Add(tree.children[b].motion, state.loop, from, to, weight * w);
    }

    private void Move()
    {
        var components = SceneObject.Components;
        var heard = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IAnimatorMoveListener listener || !components[i].IsActiveAndEnabled) continue;
            heard = true;
            try
            {
                listener.OnAnimatorMove();
            }
            catch (Exception ex)
            {
                Loop.Report(ex);
            }
        }
        if (heard || !applyRootMotion) return;
        var t = Transform;
        if (deltaPosition != Vector3.Zero) t.Position += deltaPosition;
        if (deltaRotation != Quaternion.Identity) t.Rotation = t.Rotation * deltaRotation;
    }
}
