using Engine.Audio;

namespace App;

/// <summary>Opens the audio device for a run, or returns null with the reason when no device can be had.</summary>
public delegate IAudioBackend? AudioBackendFactory(out string failure);
