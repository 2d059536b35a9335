namespace Engine.Audio;

/// <summary>
/// The device side of the audio layer, chosen once at start-up. The layer itself keeps every source's play
/// state on the audio clock (<see cref="Engine.Loop.EngineTime.AudioTime"/>); a backend only renders it:
/// <see cref="Start"/> inside <see cref="AudioSource.Play"/>, <see cref="Update"/> once a frame for every
/// playing source (volume, pitch, routing may have changed), <see cref="Stop"/> when a source stops for any
/// reason. All calls come on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for log lines.</summary>
    string Name { get; }

    /// <summary>Whether sound is heard; false for the null backend.</summary>
    bool IsAudible { get; }

    void Start(AudioSource source);

    void Update(AudioSource source);

    void Stop(AudioSource source);
}
