using Engine.Logging;
using Engine.Loop;

namespace Engine.Audio;

/// <summary>
/// The audio of one frame loop: its backend and the sources playing now. The loop calls <see cref="Update"/>
/// once a frame, after the late per-frame hooks: sources whose clip ended or whose scheduled stop time has come
/// are stopped, and the backend is given every other playing source. The system owns its backend and disposes
/// it with itself. Steady-state frames allocate nothing. Main thread only.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly EngineTime _time;
    private readonly List<AudioSource> _playing = new();
    private IAudioBackend _backend = new NullAudioBackend();

    internal AudioSystem(EngineTime time)
    {
        _time = time;
    }

    public IAudioBackend Backend => _backend;

    /// <summary>The audio clock in seconds.</summary>
    public double Time => _time.AudioTime;

    /// <summary>Sources that were playing at the last check.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>
    /// Replaces the backend, meant for start-up: sources playing now are stopped, the old backend is disposed
    /// and one line names the new one.
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        for (var i = _playing.Count - 1; i >= 0; i--) _playing[i].Stop();
        _backend.Dispose();
        _backend = backend;
        EngineLog.Info($"audio: {backend.Name} backend");
    }

    public void Update()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            var source = _playing[i];
            if (source.IsPlaying) _backend.Update(source);
        }
    }

    /// <summary>Stops every playing source and disposes the backend; a null backend takes its place.</summary>
    public void Dispose()
    {
        for (var i = _playing.Count - 1; i >= 0; i--) _playing[i].Stop();
        _backend.Dispose();
        _backend = new NullAudioBackend();
    }

    internal void Add(AudioSource source)
    {
        if (source.SystemIndex >= 0) return;
        source.SystemIndex = _playing.Count;
        _playing.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        var index = source.SystemIndex;
        if (index < 0) return;
        var last = _playing.Count - 1;
        if (index != last)
        {
            var moved = _playing[last];
            _playing[index] = moved;
            moved.SystemIndex = index;
        }
        _playing.RemoveAt(last);
        source.SystemIndex = -1;
    }
}
