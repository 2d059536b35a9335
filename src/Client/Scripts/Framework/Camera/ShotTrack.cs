namespace Client.Framework;

/// <summary>A cut-scene track of shot clips, each showing one virtual camera.</summary>
public sealed class ShotTrack
{
    private readonly List<TimelineClip> _clips = new();

    public IReadOnlyList<TimelineClip> GetClips() => _clips;

    public TimelineClip CreateClip(string displayName)
    {
        var clip = new TimelineClip { displayName = displayName, asset = new ShotAsset() };
        _clips.Add(clip);
        return clip;
    }
}
