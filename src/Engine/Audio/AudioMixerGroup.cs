namespace Engine.Audio;

/// <summary>
/// One group of an <see cref="AudioMixer"/>: the output a source is routed to. <see cref="Gain"/> is cached and
/// refreshed only after a parameter of the mixer changed, so reading it every frame costs a comparison.
/// </summary>
public sealed class AudioMixerGroup
{
    private int _gainVersion = -1;
    private float _gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one mixes into; null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed parameter holding this group's own volume in decibels, or null.</summary>
    public string? VolumeParameter { get; }

    /// <summary>The linear gain of this group chained with every group above it.</summary>
    public float Gain
    {
        get
        {
            if (_gainVersion == Mixer.Version) return _gain;
            var own = 1f;
            if (VolumeParameter != null && Mixer.GetFloat(VolumeParameter, out var db)) own = AudioMixer.DecibelsToGain(db);
            _gain = own * (Parent?.Gain ?? 1f);
            _gainVersion = Mixer.Version;
            return _gain;
        }
    }

    public override string ToString() => Name;
}
