using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// The clip player: named clips (<see cref="clips"/>, declared in templates) with one <see cref="AnimationState"/>
/// each. <see cref="Play(string)"/> starts a clip from its beginning and stops the others; every frame, in the
/// per-frame hooks, playing states advance by scaled delta time × speed, are wrapped by their mode and write their
/// tracks. A once-clip writes its last frame and stops. With <see cref="playAutomatically"/> the default
/// <see cref="clip"/> starts when the player is first enabled. Main thread only; an idle player allocates nothing.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> _states = new();
    private bool _built;
    private bool _autoPlayed;

    /// <summary>The clips of this player (template data).</summary>
    public List<AnimationClip> clips = new();

    /// <summary>Name of the default clip.</summary>
    public string defaultClip = "";

    public bool playAutomatically = true;

    /// <summary>The default clip, or null.</summary>
    public AnimationClip? clip
    {
        get => this[defaultClip]?.clip;
        set
        {
            if (value == null) { defaultClip = ""; return; }
            if (this[value.name] == null) AddClip(value);
            defaultClip = value.name;
        }
    }

    /// <summary>The state of the clip with that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            Build();
            for (var i = 0; i < _states.Count; i++)
                if (_states[i].name == name) return _states[i];
            return null;
        }
    }

    public IReadOnlyList<AnimationState> States
    {
        get
        {
            Build();
            return _states;
        }
    }

    /// <summary>True while any state plays.</summary>
    public bool isPlaying
    {
        get
        {
            Build();
            for (var i = 0; i < _states.Count; i++)
                if (_states[i].enabled) return true;
            return false;
        }
    }

    public int GetClipCount() => States.Count;

    /// <summary>Adds a clip (a clip of the same name is replaced).</summary>
    public void AddClip(AnimationClip newClip)
    {
        Build();
        for (var i = 0; i < _states.Count; i++)
            if (_states[i].name == newClip.name)
            {
                _states[i] = new AnimationState(newClip);
                return;
            }
        clips.Add(newClip);
        _states.Add(new AnimationState(newClip));
    }

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => Play(defaultClip);

    /// <summary>Starts the clip from time 0 and stops every other one; false when no clip has that name.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state == null) return false;
        for (var i = 0; i < _states.Count; i++)
            if (!ReferenceEquals(_states[i], state)) _states[i].enabled = false;
        state.time = 0f;
        state.enabled = true;
        Sample(state);
        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        Build();
        for (var i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    /// <summary>Stops and rewinds the clip with that name; nothing when there is none.</summary>
    public void Stop(string name)
    {
        var state = this[name];
        if (state != null) StopState(state);
    }

    /// <summary>Writes every playing state at its current time without advancing.</summary>
    public void Sample()
    {
        Build();
        for (var i = 0; i < _states.Count; i++)
            if (_states[i].enabled) Sample(_states[i]);
    }

    /// <summary>Advances playing states by <paramref name="deltaTime"/> seconds and writes them.</summary>
    public void Advance(float deltaTime)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            s.time += deltaTime * s.speed;
            var len = s.length;
            var once = s.wrapMode is WrapMode.Once or WrapMode.Default;
            if (once && (s.time >= len || s.time < 0))
            {
                s.time = s.speed >= 0 ? len : 0f;
                Sample(s);
                s.enabled = false;
                s.time = 0f;
                continue;
            }
            Sample(s);
        }
    }

    private static void StopState(AnimationState s)
    {
        s.enabled = false;
        s.time = 0f;
    }

    private void Sample(AnimationState s)
    {
        s.Bindings ??= s.clip.Bind(Transform);
        s.clip.Sample(s.Bindings, s.WrappedTime);
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var c in clips)
            if (c != null) _states.Add(new AnimationState(c));
    }

    protected override void OnEnable()
    {
        AnimationSystem.For(Loop).Add(this);
        Build();
        if (_autoPlayed || !playAutomatically) return;
        _autoPlayed = true;
        Play();
    }

    protected override void OnDisable() => AnimationSystem.For(Loop).Remove(this);
}
