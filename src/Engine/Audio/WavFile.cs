/*
 * Measures WAV data without decoding it and builds WAV files in memory. TryReadInfo has IsWav
 * check the outer header, then walks the chunks from byte 12, taking the sample layout from the
 * format chunk and the frame count from the data chunk that must follow it. Encode writes a fixed
 * 44-byte header and then the samples. The methods share no mutable state, and numbers are
 * little-endian both ways.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// The RIFF/WAVE container: header reading for PCM (8, 16, 24, 32 bit) and IEEE float (32, 64 bit) data, and
/// 16-bit PCM encoding. Chunks other than "fmt " and "data" are skipped.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// The RIFF size in bytes 4 to 7 is not compared with the real length, so a file cut short
    /// still passes.
    /// </summary>
    public static bool IsWav(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>
    /// Returns at the first data chunk, so later chunks are not looked at. On failure info stays
    /// default and error holds the reason.
    /// </summary>
    public static bool TryReadInfo(ReadOnlySpan<byte> bytes, out AudioClipInfo info, out string error)
    {
        info = default;
        if (!IsWav(bytes))
        {
            error = "no RIFF/WAVE header";
            return false;
        }

        int channels = 0, frequency = 0, blockAlign = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                {
                    error = "the format chunk is too short";
                    return false;
                }

                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 12, 2));
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format != FormatPcm && format != FormatFloat && format != FormatExtensible)
                {
                    error = $"compressed format {format} is not supported";
                    return false;
                }

                // A block must hold exactly one sample per channel: 2 channels of 16 bits need 4
                // bytes. Passing this makes blockAlign at least 1, which the division in the data
                // branch relies on. A rate of 2^31 or more became negative in the cast and is
                // rejected here.
                if (channels < 1 || frequency < 1 || bits == 0 || bits % 8 != 0 || blockAlign != channels * (bits / 8))
                {
                    error = $"inconsistent format ({channels} channels, {frequency} Hz, {bits} bits, block {blockAlign})";
                    return false;
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "the data chunk comes before the format chunk";
                    return false;
                }

                // A truncated file plays what it holds.
                var available = Math.Min((long)size, bytes.Length - body);
                // Integer division drops a partial last frame: 402 bytes in blocks of 4 give 100
                // frames.
                info = new AudioClipInfo(frequency, channels, available / blockAlign);
                error = "";
                return true;
            }

            // An odd-sized chunk is followed by a pad byte, so a size of 5 moves on by 6;
            // otherwise the next id would be read one byte early.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }

        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    /// <summary>Encodes interleaved samples in [-1, 1] (values outside are clipped) as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the file's first 8 bytes: two samples make a 48-byte file and a
        // size of 40.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = Math.Clamp(samples[i], -1f, 1f);
            // The scale is symmetric: 1 becomes 32767 and -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)Math.Round(s * short.MaxValue));
        }
        return bytes;
    }
}
