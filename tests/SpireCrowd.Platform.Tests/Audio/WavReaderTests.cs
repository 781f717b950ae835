/*
 * Checks WavReader against files made by WavBuilder, and the layout rules of AudioClip.Create. PCM
 * samples that each format holds exactly must come back equal, while ADPCM, which loses detail, is
 * held to an error bound. The failure tests start from a valid file, then cut it or overwrite a
 * format field at a fixed offset, so they depend on the chunk order and sizes WavBuilder writes.
 */
namespace SpireCrowd.Platform.Tests.Audio;

public sealed class WavReaderTests
{
    // Exact in every format tested, so decoded samples compare equal.
    private static readonly float[] Samples = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f, -0.25f, 0.125f];

    [Theory]
    [InlineData(1, 8, false, false)]
    [InlineData(2, 8, false, false)]
    [InlineData(1, 16, false, false)]
    [InlineData(2, 16, false, false)]
    [InlineData(2, 16, false, true)]
    [InlineData(2, 24, false, false)]
    [InlineData(1, 32, true, false)]
    [InlineData(2, 32, true, true)]
    public void Decodes_samples_and_timing(int channels, int bits, bool ieeeFloat, bool extensible)
    {
        // The samples include -1 but not 1, which the integer formats would clamp to one step
        // below full scale and so not return exactly.
        var bytes = WavBuilder.Build(Samples, channels, 8000, bits, ieeeFloat, extensible);
        var clip = WavReader.Read("tone", bytes);

        Assert.Equal("tone", clip.name);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(Samples.Length / channels, clip.samples);
        // Length counts frames, not samples: eight samples in stereo are four frames, or 0.0005 s
        // at 8000 Hz.
        Assert.Equal(Samples.Length / channels / 8000f, clip.length, 6);
        Assert.Equal(Samples, clip.data.ToArray());
    }

    [Fact]
    public void A_long_stereo_file_has_the_right_length()
    {
        var samples = new float[2 * 22050 * 3];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.5f;
        var clip = WavReader.Read("music", WavBuilder.Build(samples, 2, 22050, 16));
        Assert.Equal(22050 * 3, clip.samples);
        Assert.Equal(3f, clip.length, 5);
        // Sixteen-bit rounding shifts a sample by up to half of 1/32768, about 0.000015, so the
        // comparison stops at four decimals.
        Assert.Equal(samples[12345], clip.data[12345], 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(64)]
    [InlineData(-1)]
    [InlineData(-5)]
    public void A_file_cut_short_fails_with_a_clear_error(int cutAt)
    {
        // The whole file is 86 bytes: header to 12, LIST to 38, fmt to 62, data header to 70, then
        // 16 bytes of sound. The cuts thus fall in an empty file, the header (4, 11), the LIST
        // body (30), the fmt body (50), the data header (64) and the sound (85, 81).
        var full = WavBuilder.Build(Samples, 2, 8000, 16);
        int length = cutAt >= 0 ? cutAt : full.Length + cutAt;
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read("cut", full.AsSpan(0, length)));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public void A_cut_data_chunk_says_how_much_is_missing()
    {
        var full = WavBuilder.Build(Samples, 2, 8000, 16);
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read("cut", full.AsSpan(0, full.Length - 4)));
        Assert.Contains("cut short: 16 bytes declared, 12 present", error.Message);
    }

    [Theory]
    [InlineData("not a riff file at all")]
    [InlineData("RIFF\u0004\0\0\0AVI LIST")]
    public void Other_files_are_rejected(string text)
    {
        // The first text has no RIFF tag; the second has one, but its form type is AVI instead of
        // WAVE.
        Assert.Throws<InvalidDataException>(() => WavReader.Read("x", System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Unsupported_encodings_are_rejected()
    {
        var bytes = WavBuilder.Build(Samples, 1, 8000, 16);
        // Format code 2 is ADPCM; the fmt chunk follows the 12-byte header and the 26-byte LIST chunk.
        int fmtBody = 12 + 8 + 18 + 8;
        // The code is little-endian with a zero high byte, so changing the low byte at offset 46
        // turns 1 into 2.
        bytes[fmtBody] = 2;
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read("x", bytes));
        Assert.Contains("unsupported", error.Message);
    }

    [Fact]
    public void Generated_clips_copy_their_data_and_check_the_layout()
    {
        var data = new float[] { 0.1f, 0.2f, 0.3f, 0.4f };
        var clip = AudioClip.Create("gen", data, 2, 100);
        // Changing the source array after the call must not reach the clip, which shows that
        // Create took a copy.
        data[0] = 9f;
        Assert.Equal(0.1f, clip.data[0]);
        Assert.Equal(2, clip.samples);
        Assert.Equal(0.02f, clip.length, 6);
        // Three samples do not divide into two channels. Throws accepts only the exact exception
        // type, so this case and the zero channel count must stay distinct.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("none", new float[2], 0, 100));
    }

    /// <summary>
    /// Each channel gets its own pitch, 0.05 radians a frame for the first and 0.08 for the second,
    /// so swapped channels would show. The peak stays within 0.8, clear of clipping.
    /// </summary>
    private static float[] Tone(int frames, int channels)
    {
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                samples[f * channels + c] = 0.6f * MathF.Sin(f * (0.05f + 0.03f * c)) + 0.2f * MathF.Sin(f * 0.31f);
        return samples;
    }

    [Theory]
    // frames, channels, block size: whole blocks, a short last block, less than one block, a lone sample, stereo.
    [InlineData(1017 * 3, 1, 512)]
    [InlineData(1017 * 2 + 100, 1, 512)]
    [InlineData(300, 1, 512)]
    [InlineData(1, 1, 512)]
    [InlineData(2000, 2, 1024)]
    [InlineData(777, 2, 256)]
    public void Adpcm_files_decode_close_to_what_was_encoded(int frames, int channels, int blockAlign)
    {
        var samples = Tone(frames, channels);
        var clip = WavReader.Read("loop", WavBuilder.Adpcm(samples, channels, 22050, blockAlign));

        Assert.Equal(channels, clip.channels);
        // The frame count has to be exact even when the last block is only partly filled, which
        // relies on the fact chunk.
        Assert.Equal(frames, clip.samples);
        var data = clip.data;
        float worst = 0f;
        for (int i = 0; i < samples.Length; i++) worst = MathF.Max(worst, MathF.Abs(data[i] - samples[i]));
        Assert.True(worst < 0.02f, $"off by {worst}");
        // Every block starts from its exact sample, so an error never carries past a block.
        int perBlock = ImaAdpcm.FramesPerBlock(blockAlign, channels);
        // With 2134 mono frames in 512-byte blocks, this checks frames 0, 1017 and 2034.
        for (int f = 0; f < frames; f += perBlock)
            for (int c = 0; c < channels; c++)
                Assert.Equal(samples[f * channels + c], data[f * channels + c], 4);
    }

    [Fact]
    public void Without_a_fact_chunk_adpcm_keeps_the_samples_of_whole_groups()
    {
        // 300 frames: the header sample and 299 coded ones, which fill 38 groups of 8 (the last padded).
        var clip = WavReader.Read("loop", WavBuilder.Adpcm(Tone(300, 1), 1, 22050, 512, fact: false));
        // That gives 305 rather than 300, because without the count the five padding samples
        // cannot be told from sound.
        Assert.Equal(1 + 38 * 8, clip.samples);
    }

    [Theory]
    [InlineData(510, 4, "does not fit")]
    [InlineData(2, 4, "does not fit")]
    [InlineData(512, 3, "IMA ADPCM, 3-bit")]
    public void Adpcm_with_a_broken_layout_is_rejected(int blockAlign, int bits, string message)
    {
        var bytes = WavBuilder.Adpcm(Tone(100, 1), 1, 22050, 512);
        // The fmt chunk's body follows the 12-byte header and its own 8.
        BitConverter.TryWriteBytes(bytes.AsSpan(20 + 12), (ushort)blockAlign);
        // Each row breaks one field and leaves the other valid, so the message shows which check
        // refused the file. Of the block sizes, 510 leaves 506 bytes after the 4-byte mono header,
        // not whole 4-byte groups, and 2 cannot even hold the header.
        BitConverter.TryWriteBytes(bytes.AsSpan(20 + 14), (ushort)bits);
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read("x", bytes));
        Assert.Contains(message, error.Message);
    }
}
