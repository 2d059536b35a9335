namespace Engine.Audio;

/// <summary>
/// The backend with no device: nothing is heard, and play time is the simulation the audio layer keeps from
/// each clip's length on the audio clock. Used headless, in tests and when no audio device opens.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";

    public bool IsAudible => false;

    public void Start(AudioSource source)
    {
    }

    public void Update(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Dispose()
    {
    }
}
