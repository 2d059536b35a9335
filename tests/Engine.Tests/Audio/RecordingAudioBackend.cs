/*
 * Records start, update and stop calls as text in the order they arrive, together with whether it
 * was disposed, so that tests can compare the sequence; it plays nothing and reports itself as not
 * audible.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A backend that writes down what it was asked to do.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();

    public bool Disposed { get; private set; }

    public string Name => "recording";

    public bool IsAudible => false;

    public void Start(AudioSource source) => Calls.Add("start " + source.Name);

    public void Update(AudioSource source) => Calls.Add("update " + source.Name);

    public void Stop(AudioSource source) => Calls.Add("stop " + source.Name);

    public void Dispose() => Disposed = true;
}
