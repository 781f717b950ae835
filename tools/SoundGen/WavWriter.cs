/*
 * Turns float samples into a complete mono WAV file in memory, one method per encoding, which the
 * caller then writes to disk. Both methods size the array up front and fill it at fixed offsets,
 * so a header field that grows moves every offset after it. They share no state.
 */
using System.Buffers.Binary;
using SpireCrowd.Platform;

namespace SpireCrowd.Tools.SoundGen;

/// <summary>Writes mono WAV files: 16-bit PCM for the effects, IMA ADPCM (a quarter of the size) for the music.</summary>
public static class WavWriter
{
    // 1017 frames a block at 512 bytes, as is usual at this rate.
    public const int AdpcmBlock = 512;

    public static byte[] EncodeAdpcm(float[] samples, int rate)
    {
        var data = ImaAdpcm.Encode(samples, 1, AdpcmBlock);
        int perBlock = ImaAdpcm.FramesPerBlock(AdpcmBlock, 1);
        // The header takes 60 bytes: 12 for RIFF, 28 for fmt, 12 for fact and 8 for the data
        // heading. RIFF chunks are word-aligned, so odd data gets a zero pad byte, counted in the
        // RIFF size but not in the data size.
        var file = new byte[60 + data.Length + (data.Length & 1)];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], file.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        // 16 standard bytes, then a 2-byte extension size and the 2-byte frames per block.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 20);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)ImaAdpcm.FormatCode);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Average bytes a second: 22050 * 512 / 1017 gives 11100. The product is taken as long so
        // a high rate cannot overflow.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], (int)((long)rate * AdpcmBlock / perBlock));
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], AdpcmBlock);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[36..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[38..], (short)perBlock);
        "fact"u8.CopyTo(s[40..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[44..], 4);
        // The real frame count, since whole blocks may hold more frames than were given.
        BinaryPrimitives.WriteInt32LittleEndian(s[48..], samples.Length);
        "data"u8.CopyTo(s[52..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[56..], data.Length);
        data.CopyTo(s[60..]);
        return file;
    }

    public static byte[] Encode(float[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamped first, because a value past 1 would overflow the 16-bit cast; -1 becomes
            // -32767.
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return file;
    }
}
