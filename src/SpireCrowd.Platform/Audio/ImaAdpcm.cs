namespace SpireCrowd.Platform;

/// <summary>
/// IMA ADPCM as WAV files carry it (format 0x11): blocks that each begin with every channel's exact sample and step
/// index, then 4-bit codes in groups of 8 samples per channel, low nibble first. Four bits a sample keep the music
/// loops a quarter of their 16-bit size.
/// </summary>
public static class ImaAdpcm
{
    public const ushort FormatCode = 0x11;

    private static readonly short[] Steps =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871,
        5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623,
        27086, 29794, 32767,
    ];

    private static readonly sbyte[] IndexMoves = [-1, -1, -1, -1, 2, 4, 6, 8, -1, -1, -1, -1, 2, 4, 6, 8];

    public const int LastStepIndex = 88;

    /// <summary>Frames in a block of <paramref name="blockAlign"/> bytes: the header's sample and two a byte after it.</summary>
    public static int FramesPerBlock(int blockAlign, int channels) => (blockAlign - 4 * channels) * 2 / channels + 1;

    /// <summary>Whether blocks of that size hold a header per channel and whole groups of 8 samples after it.</summary>
    public static bool ValidBlock(int blockAlign, int channels)
        => channels > 0 && blockAlign >= 4 * channels && (blockAlign - 4 * channels) % (4 * channels) == 0;

    /// <summary>Frames the data decodes to: whole blocks, then the whole groups of a shorter last block.</summary>
    public static long FramesIn(int dataLength, int blockAlign, int channels)
    {
        long frames = (long)(dataLength / blockAlign) * FramesPerBlock(blockAlign, channels);
        int rest = dataLength % blockAlign;
        if (rest >= 4 * channels) frames += 1 + (rest - 4 * channels) / (4 * channels) * 8;
        return frames;
    }

    /// <summary>
    /// Encodes interleaved samples in [-1, 1] into blocks of <paramref name="blockAlign"/> bytes (the last one cut to
    /// the groups it needs); what <see cref="Decode"/> reads back. The sound tool writes the music with it.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int blockAlign)
    {
        if (!ValidBlock(blockAlign, channels)) throw new ArgumentException($"blocks of {blockAlign} bytes do not fit {channels} channels", nameof(blockAlign));
        int frames = samples.Length / channels;
        int perBlock = FramesPerBlock(blockAlign, channels);
        var output = new List<byte>(frames * channels / 2 + blockAlign);
        var predicted = new int[channels];
        var index = new int[channels];
        // Starting from the smallest step, the first samples of a loud sound would lag behind while the step grows.
        if (frames > 1)
            for (int c = 0; c < channels; c++)
            {
                int jump = Math.Abs(ToShort(samples[channels + c]) - ToShort(samples[c]));
                while (index[c] < LastStepIndex && Steps[index[c]] < jump) index[c]++;
            }
        for (int start = 0; start < frames; start += perBlock)
        {
            for (int c = 0; c < channels; c++)
            {
                predicted[c] = ToShort(samples[start * channels + c]);
                output.Add((byte)predicted[c]);
                output.Add((byte)(predicted[c] >> 8));
                output.Add((byte)index[c]);
                output.Add(0);
            }
            int left = Math.Min(perBlock, frames - start) - 1;
            int groups = (left + 7) / 8;
            for (int g = 0; g < groups; g++)
            {
                for (int c = 0; c < channels; c++)
                {
                    for (int pair = 0; pair < 4; pair++)
                    {
                        int packed = 0;
                        for (int half = 0; half < 2; half++)
                        {
                            int f = start + 1 + g * 8 + pair * 2 + half;
                            // Past the end the codes hold the last sample, and the reader stops at the frame count.
                            int wanted = f < frames ? ToShort(samples[f * channels + c]) : predicted[c];
                            int code = Choose(predicted[c], index[c], wanted);
                            Step(ref predicted[c], ref index[c], code);
                            packed |= code << (half * 4);
                        }
                        output.Add((byte)packed);
                    }
                }
            }
        }
        return output.ToArray();
    }

    private static int ToShort(float v) => (int)MathF.Round(Math.Clamp(v, -1f, 32767f / 32768f) * 32768f);

    // The code that brings the prediction nearest the wanted sample, as the usual encoder picks it bit by bit.
    private static int Choose(int predicted, int index, int wanted)
    {
        int diff = wanted - predicted;
        int code = 0;
        if (diff < 0)
        {
            code = 8;
            diff = -diff;
        }
        int step = Steps[index];
        if (diff >= step) { code |= 4; diff -= step; }
        step >>= 1;
        if (diff >= step) { code |= 2; diff -= step; }
        step >>= 1;
        if (diff >= step) code |= 1;
        return code;
    }

    /// <summary>Decodes interleaved frames into <paramref name="output"/>, which holds at most <see cref="FramesIn"/> frames.</summary>
    internal static void Decode(ReadOnlySpan<byte> data, int blockAlign, int channels, Span<float> output)
    {
        int frames = output.Length / channels;
        int perBlock = FramesPerBlock(blockAlign, channels);
        Span<int> predicted = stackalloc int[channels];
        Span<int> index = stackalloc int[channels];
        int frame = 0;
        for (int block = 0; frame < frames; block += blockAlign)
        {
            var b = data[block..Math.Min(data.Length, block + blockAlign)];
            for (int c = 0; c < channels; c++)
            {
                predicted[c] = (short)(b[4 * c] | (b[4 * c + 1] << 8));
                // A damaged index would read outside the table; held to its end, the sound is wrong but safe.
                index[c] = Math.Min((int)b[4 * c + 2], LastStepIndex);
                output[frame * channels + c] = predicted[c] / 32768f;
            }
            int first = frame + 1;
            int groups = (b.Length - 4 * channels) / (4 * channels);
            for (int g = 0; g < groups; g++)
            {
                for (int c = 0; c < channels; c++)
                {
                    var codes = b.Slice(4 * channels + (g * channels + c) * 4, 4);
                    for (int k = 0; k < 8; k++)
                    {
                        int f = first + g * 8 + k;
                        if (f >= frames || f - frame >= perBlock) break;
                        int code = (codes[k >> 1] >> ((k & 1) * 4)) & 0xF;
                        output[f * channels + c] = Step(ref predicted[c], ref index[c], code) / 32768f;
                    }
                }
            }
            frame = Math.Min(frames, frame + perBlock);
        }
    }

    /// <summary>Moves the predictor by one 4-bit code; the encoder takes the same step, so both stay in step.</summary>
    private static int Step(ref int predicted, ref int index, int code)
    {
        int step = Steps[index];
        int diff = step >> 3;
        if ((code & 4) != 0) diff += step;
        if ((code & 2) != 0) diff += step >> 1;
        if ((code & 1) != 0) diff += step >> 2;
        predicted = Math.Clamp((code & 8) != 0 ? predicted - diff : predicted + diff, short.MinValue, short.MaxValue);
        index = Math.Clamp(index + IndexMoves[code], 0, LastStepIndex);
        return predicted;
    }
}
