/*
 * Builds a PCM WAV file in memory: a 44-byte header written field by field at fixed offsets,
 * little-endian, then samples that stay at the zeros of the new array.
 */
using System.Buffers.Binary;

namespace SpireCrowd.Game.Tests.Audio;

/// <summary>Silent 16-bit mono WAV files of a given length.</summary>
internal static class Wav
{
    public static byte[] Silence(float seconds, int rate = 1000)
    {
        // Rounding keeps a float product just under a whole number from losing a frame. For 0.1
        // seconds at the default rate this is 100 frames and 244 bytes.
        int frames = (int)MathF.Round(seconds * rate);
        var file = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first eight bytes.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), frames * 2);
        return file;
    }
}
