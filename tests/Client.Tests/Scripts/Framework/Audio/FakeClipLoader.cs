using Client.Framework;
using Engine.Audio;

namespace Client.Tests.Scripts.Framework.Audio;

/// <summary>
/// Clips by address from a table. Addresses in <see cref="Cached"/> complete inside the call; others wait until
/// <see cref="CompleteAll"/>, and addresses not in the table complete with null.
/// </summary>
internal sealed class FakeClipLoader : IAudioClipLoader
{
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly List<(string Address, Action<AudioClip?> Done)> _pending = new();

    public HashSet<string> Cached { get; } = new();

    public List<string> Requests { get; } = new();

    public int PendingCount => _pending.Count;

    public void Add(AudioClip clip, string fileName, bool cached = true)
    {
        var address = AudioManager.assetsPath + fileName;
        _clips[address] = clip;
        if (cached) Cached.Add(address);
    }

    public void LoadAsync(string address, Action<AudioClip?> onLoaded)
    {
        Requests.Add(address);
        if (Cached.Contains(address)) onLoaded(_clips[address]);
        else _pending.Add((address, onLoaded));
    }

    public void CompleteAll()
    {
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (address, done) in pending)
        {
            var clip = _clips.GetValueOrDefault(address);
            if (clip != null) Cached.Add(address);
            done(clip);
        }
    }
}
