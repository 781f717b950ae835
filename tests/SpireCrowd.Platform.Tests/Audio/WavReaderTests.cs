/*
 * Checks that the WAV reader decodes the supported encodings and refuses damaged or foreign files
 * with an InvalidDataException. Inputs come from WavBuilder, whose unknown first chunk makes each
 * successful read prove that skipping works. Several tests depend on that builder's exact layout,
 * so changing its chunks moves their offsets.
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
        // The 8 values are interleaved, so stereo gives 4 frames and mono 8. There is no 1 among
        // them, because integer formats would clamp it slightly lower.
        var bytes = WavBuilder.Build(Samples, channels, 8000, bits, ieeeFloat, extensible);
        var clip = WavReader.Read("tone", bytes);

        Assert.Equal("tone", clip.name);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(Samples.Length / channels, clip.samples);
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
        // Compared to 4 decimals because 16 bits store steps of about 0.00003. The odd index lies
        // in the second channel.
        Assert.Equal(samples[12345], clip.data[12345], 4);
    }

    /// <summary>
    /// The uncut file has 86 bytes: header to 12, LIST to 38, fmt to 62, data header to 70, then 16
    /// bytes of sound. The cuts thus fall in the header (0, 4, 11), LIST (30), fmt (50), the data
    /// header (64) and the sound itself. Negative values count from the end.
    /// </summary>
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
        var full = WavBuilder.Build(Samples, 2, 8000, 16);
        int length = cutAt >= 0 ? cutAt : full.Length + cutAt;
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read("cut", full.AsSpan(0, length)));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public void A_cut_data_chunk_says_how_much_is_missing()
    {
        var full = WavBuilder.Build(Samples, 2, 8000, 16);
        // 8 samples of 2 bytes declare 16; dropping 4 leaves 12.
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read("cut", full.AsSpan(0, full.Length - 4)));
        Assert.Contains("cut short: 16 bytes declared, 12 present", error.Message);
    }

    /// <summary>
    /// The second text has a valid RIFF tag but a different form type, so both tags must be
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("not a riff file at all")]
    [InlineData("RIFF\u0004\0\0\0AVI LIST")]
    public void Other_files_are_rejected(string text)
    {
        Assert.Throws<InvalidDataException>(() => WavReader.Read("x", System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Unsupported_encodings_are_rejected()
    {
        var bytes = WavBuilder.Build(Samples, 1, 8000, 16);
        // Format code 2 is ADPCM; the fmt chunk follows the 12-byte header and the 26-byte LIST chunk.
        int fmtBody = 12 + 8 + 18 + 8;
        // Overwrites the low byte of the little-endian format code, turning 1 into 2.
        bytes[fmtBody] = 2;
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read("x", bytes));
        Assert.Contains("unsupported", error.Message);
    }

    /// <summary>
    /// Four values in two channels are 2 frames, or 0.02 s at 100 Hz. Three values cannot fill two
    /// channels. Assert.Throws wants the exact exception type, so the two failures stay distinct.
    /// </summary>
    [Fact]
    public void Generated_clips_copy_their_data_and_check_the_layout()
    {
        var data = new float[] { 0.1f, 0.2f, 0.3f, 0.4f };
        var clip = AudioClip.Create("gen", data, 2, 100);
        data[0] = 9f;
        Assert.Equal(0.1f, clip.data[0]);
        Assert.Equal(2, clip.samples);
        Assert.Equal(0.02f, clip.length, 6);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("none", new float[2], 0, 100));
    }
}
