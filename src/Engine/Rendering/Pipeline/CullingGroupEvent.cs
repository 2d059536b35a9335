namespace Engine.Rendering;

/// <summary>A change of one sphere of a <see cref="CullingGroup"/>: its visibility and distance band, before and now.</summary>
public readonly struct CullingGroupEvent
{
    public CullingGroupEvent(int index, bool wasVisible, bool isVisible, int previousDistance, int currentDistance)
    {
        this.index = index;
        this.wasVisible = wasVisible;
        this.isVisible = isVisible;
        this.previousDistance = previousDistance;
        this.currentDistance = currentDistance;
    }

    public int index { get; }

    public bool wasVisible { get; }

    public bool isVisible { get; }

    public int previousDistance { get; }

    public int currentDistance { get; }

    public bool hasBecomeVisible => isVisible && !wasVisible;

    public bool hasBecomeInvisible => !isVisible && wasVisible;
}
