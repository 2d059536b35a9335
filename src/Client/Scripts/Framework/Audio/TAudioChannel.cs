using Engine.Audio;
using Engine.Loop;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// One audio channel: a pool of audio sources on one scene object (named after the channel), all routed to the
/// channel's mixer group. A source is idle (queued, no clip), loading (taken for a load by name, in neither
/// list) or active (in the active list, with a clip). <see cref="OnUpdate"/>, called once a frame by the manager,
/// returns the active sources that stopped to the idle queue. Stops are delays on the audio clock, never fades.
/// Main thread only.
/// </summary>
public class TAudioChannel
{
    public readonly EAudioChannel audioChannel;
    public readonly int priority;

    /// <summary>Kept for the gameplay code; the channel does not apply it to its sources.</summary>
    public float Volume = 1f;

    protected readonly AudioMixerGroup? _audioOutput;
    protected readonly SceneObject audioObj;
    protected readonly Queue<AudioSource> m_AvailableBuffers = new();
    protected readonly List<AudioSource> m_ActiveBuffers = new();

    private readonly EngineTime _time;

    public TAudioChannel(EAudioChannel channel, AudioMixerGroup? output, Transform parent)
    {
        audioChannel = channel;
        priority = AudioManager.PriorityOf(channel);
        _audioOutput = output;
        audioObj = new SceneObject(channel.ToString());
        audioObj.Transform.SetParent(parent, false);
        _time = audioObj.Loop.Time;
        m_AvailableBuffers.Enqueue(CreateSource());
    }

    /// <summary>The channel's scene object, holding its sources.</summary>
    public SceneObject AudioObject => audioObj;

    public AudioMixerGroup? Output => _audioOutput;

    /// <summary>Sources given a clip and started, in the order they started.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => m_ActiveBuffers;

    public int IdleSourceCount => m_AvailableBuffers.Count;

    /// <summary>Recycles the active sources that are no longer playing, walking from the last to the first.</summary>
    public virtual void OnUpdate()
    {
        var active = m_ActiveBuffers;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var source = active[i];
            if (!Component.IsAlive(source))
            {
                active.RemoveAt(i);
                continue;
            }

            if (source.IsPlaying) continue;
            source.Clip = null;
            m_AvailableBuffers.Enqueue(source);
            active.RemoveAt(i);
        }
    }

    /// <summary>True when an active source holds <paramref name="clip"/>, even one that ended since the last update.</summary>
    public virtual bool IsPlaying(AudioClip? clip)
    {
        if (clip == null) return false;
        foreach (var source in m_ActiveBuffers)
            if (ReferenceEquals(source.Clip, clip)) return true;
        return false;
    }

    public virtual void Play(AudioClip clip, bool isLoop, float speed)
    {
        var source = TakeSource();
        Start(source, clip, isLoop, speed);
    }

    /// <summary>
    /// Loads the clip at <see cref="AudioManager.assetsPath"/> + <paramref name="clipName"/> and plays it when it
    /// arrives, then calls <paramref name="playerCall"/>. When nothing arrives the taken source goes back idle and
    /// <paramref name="playerCall"/> is not called.
    /// </summary>
    public virtual void Play(string clipName, bool isLoop, float speed, Action<AudioSource, AudioClip>? playerCall)
    {
        var source = TakeSource();
        AudioManager.ClipLoader.LoadAsync(AudioManager.assetsPath + clipName, clip =>
        {
            if (!Component.IsAlive(source)) return;
            if (clip == null)
            {
                m_AvailableBuffers.Enqueue(source);
                return;
            }

            Start(source, clip, isLoop, speed);
            playerCall?.Invoke(source, clip);
        });
    }

    /// <summary>Every active source holding <paramref name="clip"/> stops <paramref name="transition"/> seconds from now on the audio clock.</summary>
    public virtual void Stop(AudioClip clip, float transition)
    {
        var at = _time.AudioTime + transition;
        foreach (var source in m_ActiveBuffers)
            if (ReferenceEquals(source.Clip, clip)) source.ScheduleStop(at);
    }

    /// <summary>As <see cref="Stop(AudioClip, float)"/> for the active sources whose clip is named <paramref name="clipName"/> without its extension.</summary>
    public virtual void Stop(string clipName, float transition)
    {
        var name = WithoutExtension(clipName);
        var at = _time.AudioTime + transition;
        foreach (var source in m_ActiveBuffers)
            if (source.Clip != null && source.Clip.Name == name) source.ScheduleStop(at);
    }

    public virtual void StopAll(float transition)
    {
        var at = _time.AudioTime + transition;
        foreach (var source in m_ActiveBuffers) source.ScheduleStop(at);
    }

    /// <summary>The name with its last extension removed; a folder part stays.</summary>
    protected static string WithoutExtension(string clipName)
    {
        var dot = clipName.LastIndexOf('.');
        return dot > clipName.LastIndexOf('/') ? clipName[..dot] : clipName;
    }

    /// <summary>Stops every active source holding <paramref name="clip"/> at once.</summary>
    protected void StopNow(AudioClip clip)
    {
        foreach (var source in m_ActiveBuffers)
            if (ReferenceEquals(source.Clip, clip)) source.Stop();
    }

    /// <summary>An idle source, or a new one when none is idle; stopped.</summary>
    protected AudioSource TakeSource()
    {
        AudioSource? source = null;
        while (m_AvailableBuffers.Count > 0 && source == null)
        {
            var next = m_AvailableBuffers.Dequeue();
            if (Component.IsAlive(next)) source = next;
        }

        source ??= CreateSource();
        source.Stop();
        return source;
    }

    private void Start(AudioSource source, AudioClip clip, bool isLoop, float speed)
    {
        source.Stop();
        source.Clip = clip;
        source.Pitch = speed;
        source.Loop = isLoop;
        source.SpatialBlend = 0f;
        m_ActiveBuffers.Add(source);
        source.Play();
    }

    private AudioSource CreateSource()
    {
        var source = audioObj.AddComponent<AudioSource>();
        source.Output = _audioOutput;
        source.PlayOnCreate = false;
        source.Mute = false;
        source.Priority = priority;
        return source;
    }
}
