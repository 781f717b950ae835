/*
 * Builds complete WAV files in memory as input for the reader tests. Build packs float samples as
 * integer or float PCM, while Adpcm takes its sound data from ImaAdpcm.Encode. Both append their
 * chunks to a body stream through Chunk, with the format ahead of the sound, and then hand the
 * body to Riff, which can write the total size only once the body is complete. Samples are
 * interleaved by channel, and numbers are little-endian.
 */
using System.Buffers.Binary;
using System.Text;

namespace SpireCrowd.Platform.Tests.Audio;

/// <summary>Writes small WAV files for tests, with an odd-sized unknown chunk before the sound to test skipping.</summary>
internal static class WavBuilder
{
    /// <summary>
    /// Float samples take four bytes each, so ieeeFloat goes with 32 bits. Integer PCM is written
    /// for 8, 16 and 24 bits.
    /// </summary>
    public static byte[] Build(float[] samples, int channels, int rate, int bits, bool ieeeFloat = false, bool extensible = false)
    {
        int bytesPerSample = bits / 8;
        var data = new byte[samples.Length * bytesPerSample];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var span = data.AsSpan(i * bytesPerSample);
            if (ieeeFloat) BinaryPrimitives.WriteSingleLittleEndian(span, s);
            else if (bits == 8) span[0] = (byte)Math.Clamp((int)MathF.Round(s * 128f) + 128, 0, 255);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(span, (short)Math.Clamp((int)MathF.Round(s * 32768f), short.MinValue, short.MaxValue));
            else if (bits == 24)
            {
                // Full scale is 2^23, so 1 lands one past the largest 24-bit value; without the
                // clamp its low three bytes would read back as -1.
                int v = Math.Clamp((int)MathF.Round(s * 8388608f), -8388608, 8388607);
                span[0] = (byte)v;
                span[1] = (byte)(v >> 8);
                span[2] = (byte)(v >> 16);
            }
        }

        var body = new MemoryStream();
        // The content is 17 bytes, so a pad byte follows it and the whole chunk takes 26 bytes.
        Chunk(body, "LIST", Encoding.ASCII.GetBytes("INFOISFT\u0005\0\0\0test\0"));
        var fmt = new byte[extensible ? 40 : 16];
        ushort code = (ushort)(ieeeFloat ? 3 : 1);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? (ushort)0xFFFE : code);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            // In the extensible layout the tag at the start is only a marker, and the real format
            // code opens the 16-byte sub-format field.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), code);
        }
        Chunk(body, "fmt ", fmt);
        Chunk(body, "data", data);

        return Riff(body);
    }

    /// <summary>An IMA ADPCM file; <paramref name="fact"/> false leaves out the chunk that gives the frame count.</summary>
    public static byte[] Adpcm(float[] samples, int channels, int rate, int blockAlign, bool fact = true)
    {
        var data = ImaAdpcm.Encode(samples, channels, blockAlign);
        var fmt = new byte[20];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, ImaAdpcm.FormatCode);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        // Multiplying before dividing keeps the precision: 22050 * 512 / 1017 gives 11100 bytes a
        // second.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * blockAlign / ImaAdpcm.FramesPerBlock(blockAlign, channels));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)ImaAdpcm.FramesPerBlock(blockAlign, channels));
        var body = new MemoryStream();
        Chunk(body, "fmt ", fmt);
        if (fact)
        {
            var count = new byte[4];
            // The count is in frames, not single samples, and lets a reader drop the padding of
            // the last block.
            BinaryPrimitives.WriteInt32LittleEndian(count, samples.Length / channels);
            Chunk(body, "fact", count);
        }
        Chunk(body, "data", data);
        return Riff(body);
    }

    /// <summary>The RIFF/WAVE wrapper round a body of chunks.</summary>
    private static byte[] Riff(MemoryStream body)
    {
        var file = new MemoryStream();
        file.Write("RIFF"u8);
        var size = new byte[4];
        // The size covers the four bytes of WAVE and the chunks, but not the eight bytes of RIFF
        // and the size itself.
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)(4 + body.Length));
        file.Write(size);
        file.Write("WAVE"u8);
        // Writing left the position at the end, and CopyTo starts from the position, so without
        // the rewind no chunk would be copied.
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string id, byte[] content)
    {
        s.Write(Encoding.ASCII.GetBytes(id));
        var size = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)content.Length);
        s.Write(size);
        s.Write(content);
        // Chunks start on even offsets. The pad byte is not counted in the declared size, so a
        // reader has to step over it itself.
        if ((content.Length & 1) == 1) s.WriteByte(0);
    }
}
