using System.Buffers.Binary;

namespace SpireCrowd.Platform;

/// <summary>
/// Reads RIFF/WAVE files: PCM 8, 16, 24 and 32-bit, IEEE float 32 and 64-bit, IMA ADPCM, any channel count,
/// plain or extensible format headers; unknown chunks are skipped. Damaged or cut-short files throw
/// <see cref="InvalidDataException"/> with a message saying what is wrong.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Most frames times channels a file may decode to: 12 minutes of 44.1 kHz stereo, far past any sound we ship.</summary>
    public const long MaxDecodedSamples = 64L * 1024 * 1024;

    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) throw new InvalidDataException($"too short for a WAV header ({file.Length} bytes)");
        if (!file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int pos = 12;
        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        int dataStart = -1, dataLength = 0;
        long factFrames = -1;

        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = file.Length - body;

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw new InvalidDataException("format chunk is cut short");
                var fmt = file.Slice(body, (int)Math.Min(size, available));
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    // The real format code is the first two bytes of the sub-format GUID.
                    if (fmt.Length < 26) throw new InvalidDataException("extensible format chunk is cut short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("fact"u8) && size >= 4 && available >= 4)
            {
                // Compressed data ends inside its last block; the fact chunk says where.
                factFrames = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (size > available)
                    throw new InvalidDataException($"data chunk is cut short: {size} bytes declared, {available} present");
                dataStart = body;
                dataLength = (int)size;
            }

            if (size > available)
            {
                // A cut-short chunk after the sound itself costs nothing; before it, the file is unusable.
                if (haveFormat && dataStart >= 0) break;
                throw new InvalidDataException($"chunk '{System.Text.Encoding.ASCII.GetString(id)}' is cut short");
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }

        if (!haveFormat) throw new InvalidDataException("no format chunk");
        if (dataStart < 0) throw new InvalidDataException("no data chunk (file cut short?)");
        if (channels == 0) throw new InvalidDataException("zero channels");
        if (rate <= 0) throw new InvalidDataException($"bad sample rate {rate}");
        if (format == ImaAdpcm.FormatCode) return ReadAdpcm(name, file.Slice(dataStart, dataLength), channels, rate, bits, blockAlign, factFrames);
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported) throw new InvalidDataException($"unsupported encoding (format {format}, {bits}-bit)");
        int bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels)
            throw new InvalidDataException($"block size {blockAlign} does not match {channels} channels of {bits}-bit");
        if (dataLength % blockAlign != 0)
            throw new InvalidDataException($"data ends inside a frame ({dataLength} bytes, frames of {blockAlign})");

        var data = file.Slice(dataStart, dataLength);
        var samples = new float[dataLength / bytesPerSample];
        Decode(data, format, bits, samples);
        return new AudioClip(name, samples, channels, rate);
    }

    private static AudioClip ReadAdpcm(string name, ReadOnlySpan<byte> data, int channels, int rate, int bits, int blockAlign, long factFrames)
    {
        if (bits != 4) throw new InvalidDataException($"unsupported encoding (IMA ADPCM, {bits}-bit)");
        if (!ImaAdpcm.ValidBlock(blockAlign, channels))
            throw new InvalidDataException($"ADPCM block size {blockAlign} does not fit {channels} channels");
        long frames = ImaAdpcm.FramesIn(data.Length, blockAlign, channels);
        if (factFrames >= 0) frames = Math.Min(frames, factFrames);
        if (frames * channels > MaxDecodedSamples)
            throw new InvalidDataException($"too long: {frames} frames of {channels} channels");
        var samples = new float[frames * channels];
        ImaAdpcm.Decode(data, blockAlign, channels, samples);
        return new AudioClip(name, samples, channels, rate);
    }

    private static void Decode(ReadOnlySpan<byte> data, ushort format, int bits, float[] output)
    {
        // Tested before the width, because 32 bits is valid for both float and integer samples.
        // Float values are taken without scaling.
        if (format == FormatFloat)
        {
            if (bits == 32)
                for (int i = 0; i < output.Length; i++) output[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
            else
                for (int i = 0; i < output.Length; i++) output[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]);
            return;
        }
        // Each integer width is divided by half its range, so the lowest value gives exactly -1
        // and the highest falls just short of 1: in 16 bits, -32768 gives -1 and 32767 about
        // 0.99997.
        switch (bits)
        {
            case 8:
                // 8-bit WAV is unsigned with silence at 128.
                for (int i = 0; i < output.Length; i++) output[i] = (data[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < output.Length; i++) output[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                break;
            case 24:
                for (int i = 0; i < output.Length; i++)
                {
                    int o = i * 3;
                    // Only the top byte is signed, which carries the sign through the upper bits
                    // of the int: FF FF FF becomes 65535 | -65536 = -1.
                    int v = data[o] | (data[o + 1] << 8) | ((sbyte)data[o + 2] << 16);
                    output[i] = v / 8388608f;
                }
                break;
            // Only 32-bit gets here, since Read has refused the other widths.
            default:
                for (int i = 0; i < output.Length; i++) output[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648f;
                break;
        }
    }
}
