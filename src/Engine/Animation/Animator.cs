using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// A state player for one layer (layer 0): named <see cref="states"/>, each a clip with a length and a loop flag,
/// and parameters (bools and integers, kept by name hash). <see cref="Play(string, int, float)"/> switches the
/// state at the next evaluation; <see cref="Update"/> evaluates at once (a zero step makes a just-played state
/// current), and the <see cref="Engine.Loop.FrameStage.Animation"/> stage (<see cref="AnimationSystem"/>) evaluates
/// with scaled delta time while the component is enabled. Time runs
/// on unbounded: the current state's normalised time grows past 1 each cycle. Transitions are not modelled; a
/// state changes only by <c>Play</c>. Main thread only; an idle animator allocates nothing.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, bool> _bools = new();
    private readonly Dictionary<int, int> _ints = new();
    private AnimatorState? _current;
    private AnimationBinding[]? _bindings;
    private float _time;
    private AnimatorState? _pending;
    private float _pendingNormalizedTime;
    private bool _hasPending;
    private bool _stopped;

    /// <summary>The states (template data).</summary>
    public List<AnimatorState> states = new();

    /// <summary>Name of the state played when the animator is first enabled; none when empty.</summary>
    public string defaultState = "";

    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;

    private bool _startedDefault;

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
            Engine.Logging.EngineLog.Warning($"Animator.Play: layer {layer} does not exist on {Name}");
            return;
        }
        var state = FindState(stateName);
        if (state == null)
        {
            Engine.Logging.EngineLog.Warning($"Animator.Play: {Name} has no state '{stateName}'");
            return;
        }
        _pending = state;
        _pendingNormalizedTime = normalizedTime;
        _hasPending = true;
    }

    /// <summary>Evaluates now: applies a pending <c>Play</c>, advances the current state by <paramref name="deltaTime"/> × speed and writes its clip.</summary>
    public void Update(float deltaTime)
    {
        if (_hasPending)
        {
            _hasPending = false;
            var keepTime = float.IsNegativeInfinity(_pendingNormalizedTime) && ReferenceEquals(_current, _pending);
            if (!ReferenceEquals(_current, _pending)) _bindings = null;
            _current = _pending;
            _pending = null;
            if (!keepTime)
            {
                var n = float.IsNegativeInfinity(_pendingNormalizedTime) ? 0f : _pendingNormalizedTime;
                _time = n * (_current!.Length);
            }
            _stopped = false;
        }
        if (_current == null || _stopped) return;
        _time += deltaTime * speed * _current.speed;
        if (_current.clip == null) return;
        _bindings ??= _current.clip.Bind(Transform);
        var len = _current.Length;
        float clipTime;
        if (len <= 0) clipTime = 0f;
        else if (_current.loop)
        {
            clipTime = _time % len;
            if (clipTime < 0) clipTime += len;
        }
        else clipTime = Math.Clamp(_time, 0f, len);
        _current.clip.Sample(_bindings, clipTime);
    }

    /// <summary>Stops advancing the current state (it keeps its place) until the next <c>Play</c>.</summary>
    public void StopPlayback() => _stopped = true;

    /// <summary>The state of a layer as of the last evaluation; the default (no state) before any.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || _current == null) return default;
        var len = _current.Length;
        var normalized = len > 0 ? _time / len : float.PositiveInfinity;
        return new AnimatorStateInfo(StringToHash(_current.name), len, _current.loop, normalized);
    }

    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;

    public void SetBool(int id, bool value) => _bools[id] = value;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    public void SetInteger(string name, int value) => _ints[StringToHash(name)] = value;

    public void SetInteger(int id, int value) => _ints[id] = value;

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => _ints.TryGetValue(id, out var v) ? v : 0;

    protected override void OnEnable()
    {
        AnimationSystem.For(Loop).Add(this);
        if (_startedDefault || defaultState.Length == 0) return;
        _startedDefault = true;
        Play(defaultState, 0, 0f);
    }

    protected override void OnDisable() => AnimationSystem.For(Loop).Remove(this);
}
