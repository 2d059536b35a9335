namespace Client.Framework;

/// <summary>Whether a feature's filter speaks of the opaque or the transparent queues.</summary>
public enum RenderQueueType
{
    Opaque,
    Transparent,
}
