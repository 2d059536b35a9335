using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// A sound in memory: its encoded file bytes (WAV or Ogg Vorbis) and the figures read from their headers.
/// <see cref="Name"/> is the file name without folder or extension. A clip never changes once made; any number
/// of sources may play it at once. Backends decode <see cref="Data"/> themselves when they need samples.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, string fileType, byte[] data, int frequency, int channels, long sampleFrames)
    {
        Name = name;
        FileType = fileType;
        Data = data;
        Frequency = frequency;
        Channels = channels;
        SampleFrames = sampleFrames;
        Length = frequency > 0 ? (float)((double)sampleFrames / frequency) : 0f;
    }

    public string Name { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long SampleFrames { get; }

    /// <summary>The encoding of <see cref="Data"/>: ".wav" or ".ogg".</summary>
    public string FileType { get; }

    /// <summary>The encoded file, as loaded.</summary>
    public byte[] Data { get; }

    /// <summary>
    /// Reads a clip from file bytes; the format is taken from the bytes (RIFF/WAVE or Ogg), not the name. Returns
    /// null with an error line when the bytes are neither or their headers are broken.
    /// </summary>
    public static AudioClip? FromBytes(string fileName, byte[]? bytes)
    {
        var name = NameOf(fileName);
        if (bytes == null || bytes.Length == 0)
        {
            EngineLog.Error($"AudioClip: '{fileName}' has no data");
            return null;
        }

        string? error;
        if (WavFile.IsWav(bytes))
        {
            if (WavFile.TryReadInfo(bytes, out var info, out error))
                return new AudioClip(name, ".wav", bytes, info.Frequency, info.Channels, info.SampleFrames);
        }
        else if (OggVorbisFile.IsOgg(bytes))
        {
            if (OggVorbisFile.TryReadInfo(bytes, out var info, out error))
                return new AudioClip(name, ".ogg", bytes, info.Frequency, info.Channels, info.SampleFrames);
        }
        else
        {
            error = "neither a WAV nor an Ogg Vorbis file";
        }

        EngineLog.Error($"AudioClip: cannot read '{fileName}': {error}");
        return null;
    }

    /// <summary>Reads a clip from a file; null with an error line when the file cannot be read or decoded.</summary>
    public static AudioClip? FromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"AudioClip: cannot read '{path}': {ex.Message}");
            return null;
        }
        return FromBytes(path, bytes);
    }

    /// <summary>
    /// Makes a clip from samples in [-1, 1], interleaved by channel, stored as 16-bit PCM WAV.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "the frequency must be positive");
        var bytes = WavFile.Encode(samples, channels, frequency);
        return new AudioClip(NameOf(name), ".wav", bytes, frequency, channels, samples.Length / channels);
    }

    public override string ToString() => Name;

    private static string NameOf(string fileName) => Path.GetFileNameWithoutExtension(fileName.Replace('\\', '/'));
}
