using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// The Ogg container of a Vorbis stream, read only as far as its figures go: the identification header of the
/// first logical stream (channels, sample rate) and the granule position of that stream's last page, which is its
/// length in sample frames. Samples are not decoded here.
/// </summary>
public static class OggVorbisFile
{
    private const int PageHeaderSize = 27;

    public static bool IsOgg(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8);

    public static bool TryReadInfo(ReadOnlySpan<byte> bytes, out AudioClipInfo info, out string error)
    {
        info = default;
        if (!TryPage(bytes, 0, out var first, out error)) return false;

        // The identification packet is the whole first page body: type 1, "vorbis", version, channels, rate.
        var body = bytes.Slice(first.BodyStart, first.BodyLength);
        if (body.Length < 16 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            error = "the first stream is not Vorbis";
            return false;
        }

        var channels = body[11];
        var frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(body.Slice(12, 4));
        if (channels < 1 || frequency < 1)
        {
            error = $"bad identification header ({channels} channels, {frequency} Hz)";
            return false;
        }

        long frames = 0;
        var pos = 0;
        while (pos < bytes.Length)
        {
            if (!TryPage(bytes, pos, out var page, out var pageError))
            {
                // A truncated tail plays what the complete pages hold.
                if (pos == 0)
                {
                    error = pageError;
                    return false;
                }
                break;
            }

            if (page.Serial == first.Serial && page.Granule >= 0) frames = page.Granule;
            pos = page.BodyStart + page.BodyLength;
        }

        info = new AudioClipInfo(frequency, channels, frames);
        error = "";
        return true;
    }

    private readonly record struct Page(uint Serial, long Granule, int BodyStart, int BodyLength);

    private static bool TryPage(ReadOnlySpan<byte> bytes, int pos, out Page page, out string error)
    {
        page = default;
        if (pos + PageHeaderSize > bytes.Length || !bytes.Slice(pos, 4).SequenceEqual("OggS"u8))
        {
            error = $"no Ogg page at byte {pos}";
            return false;
        }

        var segments = bytes[pos + 26];
        var tableEnd = pos + PageHeaderSize + segments;
        if (tableEnd > bytes.Length)
        {
            error = $"truncated Ogg page at byte {pos}";
            return false;
        }

        var length = 0;
        for (var i = pos + PageHeaderSize; i < tableEnd; i++) length += bytes[i];
        if (tableEnd + length > bytes.Length)
        {
            error = $"truncated Ogg page at byte {pos}";
            return false;
        }

        page = new Page(
            BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 14, 4)),
            BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(pos + 6, 8)),
            tableEnd,
            length);
        error = "";
        return true;
    }
}
