using Engine.Scene;

namespace Engine.Audio;

/// <summary>The ear of the scene: the one enabled listener decides what the player hears. Usually on the main camera.</summary>
public sealed class AudioListener : Component
{
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }
}
