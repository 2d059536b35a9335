using Engine.Audio;

namespace Client.Framework;

/// <summary>
/// The app's mixer layout: a master group with the volume parameter "Master" and, under it, one group per
/// <see cref="EAudioChannel"/> with a volume parameter of the same name, all at 0 dB.
/// </summary>
public static class DefaultAudioMixer
{
    public const string MasterParameter = "Master";

    public static AudioMixer Create(string name = "AudioMixer")
    {
        var mixer = new AudioMixer(name, MasterParameter);
        foreach (var channel in Enum.GetValues<EAudioChannel>())
            mixer.AddGroup(channel.ToString(), channel.ToString());
        return mixer;
    }
}
