namespace Client.Framework;

/// <summary>The audio channels; each name is also a mixer group and a mixer volume parameter.</summary>
public enum EAudioChannel
{
    Ambient = 1,
    Music = 2,
    SoundEffect = 3,
    Voice = 4,
    UI = 5,
}
