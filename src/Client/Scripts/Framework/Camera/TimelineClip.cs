namespace Client.Framework;

/// <summary>One clip of a cut-scene track: its display name and its asset.</summary>
public sealed class TimelineClip
{
    public string displayName { get; set; } = "";

    public object? asset { get; set; }
}
