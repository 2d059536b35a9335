namespace Engine.Audio;

/// <summary>
/// A tree of mixer groups under one master group, with named volume parameters in decibels. A group's gain is
/// 10^(dB/20) of its own parameter (1 without one, 0 at <see cref="SilenceDecibels"/> or below) times its parent's,
/// so every group is chained with the master. Parameter changes apply to playing sources on the next audio update.
/// Main thread only.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The decibel value at and below which a group is silent.</summary>
    public const float SilenceDecibels = -80f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    /// <param name="name">The mixer's name.</param>
    /// <param name="masterVolumeParameter">The exposed parameter that sets the master group's volume, or null.</param>
    public AudioMixer(string name, string? masterVolumeParameter = null)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, masterVolumeParameter);
        _groups.Add(Master);
        if (masterVolumeParameter != null) _parameters[masterVolumeParameter] = 0f;
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    /// <summary>Raised by every successful <see cref="SetFloat"/>; group gains compare against it to refresh.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Adds a group under <paramref name="parent"/> (the master when null). A volume parameter, when named, is
    /// exposed at 0 dB; a parameter name already exposed is shared with the group that exposed it.
    /// </summary>
    public AudioMixerGroup AddGroup(string name, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        if (parent != null && !ReferenceEquals(parent.Mixer, this))
            throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master, volumeParameter);
        _groups.Add(group);
        if (volumeParameter != null) _parameters.TryAdd(volumeParameter, 0f);
        Version++;
        return group;
    }

    /// <summary>Every group, the master first, then in the order they were added.</summary>
    public AudioMixerGroup[] FindGroups() => _groups.ToArray();

    /// <summary>The groups whose name equals <paramref name="name"/>.</summary>
    public AudioMixerGroup[] FindGroups(string name) => _groups.Where(g => g.Name == name).ToArray();

    /// <summary>The exposed parameter names, in no particular order.</summary>
    public IReadOnlyCollection<string> ExposedParameters => _parameters.Keys;

    /// <summary>Sets an exposed parameter; false, changing nothing, when the mixer does not expose it.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name) || float.IsNaN(decibels)) return false;
        _parameters[name] = decibels;
        Version++;
        return true;
    }

    /// <summary>Reads an exposed parameter; false with 0 when the mixer does not expose it.</summary>
    public bool GetFloat(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);

    public static float DecibelsToGain(float decibels) =>
        decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => Name;
}
