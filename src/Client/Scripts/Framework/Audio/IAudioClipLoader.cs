using Engine.Audio;

namespace Client.Framework;

/// <summary>
/// Where the audio channels get clips by address. A load is the reusable kind: the clip of an address is loaded
/// once and handed out again. <c>onLoaded</c> runs on the main thread with the clip, or with null when the
/// address does not load (the loader reports why); it may run inside the call when the clip is already loaded.
/// </summary>
public interface IAudioClipLoader
{
    void LoadAsync(string address, Action<AudioClip?> onLoaded);
}
