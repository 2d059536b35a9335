/*
 * Checks that AudioClip reads WAV and Ogg Vorbis bytes into a name, format, frame count and
 * length, and that unreadable input gives null plus one error line instead of an exception. Valid
 * WAV input comes from WavFile.Encode, and the broken variants are made by patching or cutting its
 * output at fixed header offsets. Layouts the encoder does not supply are put together by hand
 * with Chunk for RIFF, and with OggPage and IdentificationHeader for Ogg. Errors are read from the
 * log that the base fixture records.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Logging;

namespace Engine.Tests.Audio;

public class AudioClipTests : EngineFixture
{
    [Theory]
    [InlineData("tone.wav", "tone")]
    [InlineData("Assets/Audio/bgm_main.wav", "bgm_main")]
    [InlineData(@"Audio\ui\click.ogg", "click")]
    [InlineData("no_extension", "no_extension")]
    public void The_name_drops_folder_and_extension(string fileName, string expected)
    {
        // The same WAV bytes are used under every name, so the click.ogg row also shows that the
        // content, not the extension, decides how the file is parsed.
        var wav = WavFile.Encode(new float[100], 1, 100);

        var clip = AudioClip.FromBytes(fileName, wav);

        Assert.Equal(expected, clip!.Name);
    }

    [Theory]
    [InlineData(1, 8000, 4000, 0.5f)]
    [InlineData(2, 44100, 88200, 2f)]
    [InlineData(1, 1000, 0, 0f)]
    public void A_wav_round_trip_keeps_its_figures(int channels, int frequency, int frames, float length)
    {
        // Samples are interleaved, so the array holds frames times channels; 88200 stereo frames
        // at 44100 Hz must still give 2 s, not 4. The row with no frames shows that a valid header
        // with an empty data chunk is a clip of length 0, not an error.
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f);

        var clip = AudioClip.FromBytes("x.wav", WavFile.Encode(samples, channels, frequency))!;

        Assert.Equal(".wav", clip.FileType);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frequency, clip.Frequency);
        Assert.Equal(frames, clip.SampleFrames);
        Assert.Equal(length, clip.Length, 5);
    }

    [Fact]
    public void Extra_chunks_and_a_float_format_are_read()
    {
        var bytes = new List<byte>();
        bytes.AddRange("RIFF"u8.ToArray());
        // The RIFF size is left at zero, so the reader has to walk the chunks without relying on
        // it.
        bytes.AddRange(new byte[4]);
        bytes.AddRange("WAVE"u8.ToArray());
        // An odd body of 3 bytes is followed by a pad byte. A reader that skips only the stated
        // size would look for the next chunk one byte too early.
        bytes.AddRange(Chunk("LIST", new byte[3]));
        var fmt = new byte[16];
        // Format tag 3 is IEEE float. The fields are channels at 2, rate at 4, block size at 12
        // and bits at 14; the byte rate at 8 stays zero and must not matter.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, 3);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), 1000);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), 32);
        bytes.AddRange(Chunk("fmt ", fmt));
        // Two channels of 4 bytes make 8 bytes a frame, so 250 frames at 1000 Hz last 0.25 s.
        bytes.AddRange(Chunk("data", new byte[8 * 250]));

        var clip = AudioClip.FromBytes("f.wav", bytes.ToArray())!;

        Assert.Equal(2, clip.Channels);
        Assert.Equal(250, clip.SampleFrames);
        Assert.Equal(0.25f, clip.Length, 5);
    }

    /// <summary>
    /// Each patched file is a clone with one field changed, so that only the named check can reject
    /// it. The member has to be public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        var good = WavFile.Encode(new float[10], 1, 10);
        var compressed = (byte[])good.Clone();
        // Offset 20 is the format tag in the 44-byte header that the encoder writes.
        BinaryPrimitives.WriteUInt16LittleEndian(compressed.AsSpan(20), 2);
        var badBlock = (byte[])good.Clone();
        // Offset 32 is the block size; mono at 16 bits needs 2, so 3 contradicts the other fields.
        BinaryPrimitives.WriteUInt16LittleEndian(badBlock.AsSpan(32), 3);
        // 36 bytes end just after the format chunk, before the data chunk's header.
        var noData = good[..36];
        var dataFirst = "RIFF\0\0\0\0WAVEdata\0\0\0\0"u8.ToArray();
        return new TheoryData<string, byte[], string>
        {
            { "empty.wav", Array.Empty<byte>(), "AudioClip: 'empty.wav' has no data" },
            { "text.wav", "hello, world"u8.ToArray(), "AudioClip: cannot read 'text.wav': neither a WAV nor an Ogg Vorbis file" },
            { "adpcm.wav", compressed, "AudioClip: cannot read 'adpcm.wav': compressed format 2 is not supported" },
            { "block.wav", badBlock, "AudioClip: cannot read 'block.wav': inconsistent format (1 channels, 10 Hz, 16 bits, block 3)" },
            { "nodata.wav", noData, "AudioClip: cannot read 'nodata.wav': no data chunk" },
            { "order.wav", dataFirst, "AudioClip: cannot read 'order.wav': the data chunk comes before the format chunk" },
            { "page.ogg", "OggS\0\0"u8.ToArray(), "AudioClip: cannot read 'page.ogg': no Ogg page at byte 0" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_give_null_and_an_error_line(string name, byte[] bytes, string error)
    {
        Assert.Null(AudioClip.FromBytes(name, bytes));
        // Comparing the whole list also proves that a failure logs exactly one error.
        Assert.Equal(new[] { error }, Log.Texts(LogKind.Error));
    }

    [Fact]
    public void A_truncated_wav_plays_what_it_holds()
    {
        var good = WavFile.Encode(new float[1000], 1, 1000);

        // 500 of the 2000 data bytes are left after the 44-byte header. At 2 bytes a frame that is
        // 250 frames, although the data chunk still claims 1000.
        var clip = AudioClip.FromBytes("cut.wav", good[..(44 + 500)])!;

        Assert.Equal(250, clip.SampleFrames);
    }

    [Fact]
    public void An_ogg_vorbis_length_is_the_last_granule_of_its_stream()
    {
        // Only stream 7 counts. Its middle page has granule -1, which in Ogg means that no packet
        // ends there, and the page of stream 9 must not lend its larger granule. That leaves 72000
        // frames at 48000 Hz, or 1.5 s.
        var ogg = Concat(
            OggPage(serial: 7, granule: 0, IdentificationHeader(channels: 2, frequency: 48000)),
            OggPage(serial: 7, granule: -1, new byte[300]),
            OggPage(serial: 9, granule: 999_999, new byte[10]),
            OggPage(serial: 7, granule: 72000, new byte[40]));

        var clip = AudioClip.FromBytes("Audio/bgm.ogg", ogg)!;

        Assert.Equal("bgm", clip.Name);
        Assert.Equal(".ogg", clip.FileType);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48000, clip.Frequency);
        Assert.Equal(72000, clip.SampleFrames);
        Assert.Equal(1.5f, clip.Length, 5);
    }

    [Fact]
    public void An_ogg_whose_first_stream_is_not_vorbis_is_refused()
    {
        var ogg = OggPage(1, 0, "OpusHead________"u8.ToArray());

        Assert.Null(AudioClip.FromBytes("voice.ogg", ogg));
        Assert.Contains("AudioClip: cannot read 'voice.ogg': the first stream is not Vorbis", Log.Texts(LogKind.Error));
    }

    [Fact]
    public void A_missing_file_gives_null_and_an_error_line()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "a.wav");

        Assert.Null(AudioClip.FromFile(path));
        // The text after the prefix comes from the failure itself and may differ between systems,
        // so only the start is compared.
        Assert.Single(Log.Texts(LogKind.Error), t => t.StartsWith($"AudioClip: cannot read '{path}': ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a RIFF chunk: id, little-endian size, body, and a zero pad byte when the body is odd.
    /// The size field leaves the pad out, so 3 bytes of body give 12 bytes in all with a size of 3.
    /// The id must be four ASCII characters.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body)
    {
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    /// <summary>
    /// Fills in only the packet type, the codec name, the channels at 11 and the rate at 12; the
    /// remaining fields stay zero.
    /// </summary>
    private static byte[] IdentificationHeader(byte channels, int frequency)
    {
        var packet = new byte[30];
        packet[0] = 1;
        "vorbis"u8.CopyTo(packet.AsSpan(1));
        packet[11] = channels;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(12), frequency);
        return packet;
    }

    /// <summary>
    /// Builds one page holding one whole packet, with sequence number and checksum left at zero.
    /// The segment count is a single byte, so the body must stay below 65025 bytes.
    /// </summary>
    private static byte[] OggPage(uint serial, long granule, byte[] body)
    {
        var segments = new List<byte>();
        var left = body.Length;
        // Ogg lacing ends a packet with a value below 255: 300 bytes give 255 and 45, while
        // exactly 255 bytes give 255 and 0. That is why the loop stops on a short segment and not
        // when nothing is left.
        do
        {
            var n = Math.Min(255, left);
            segments.Add((byte)n);
            left -= n;
            if (n < 255) break;
        } while (true);

        var page = new byte[27 + segments.Count + body.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = (byte)segments.Count;
        segments.ToArray().CopyTo(page, 27);
        body.CopyTo(page, 27 + segments.Count);
        return page;
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
