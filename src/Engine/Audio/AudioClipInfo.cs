namespace Engine.Audio;

/// <summary>The figures of an encoded sound that its headers give: sample rate, channels and length in sample frames.</summary>
public readonly record struct AudioClipInfo(int Frequency, int Channels, long SampleFrames);
