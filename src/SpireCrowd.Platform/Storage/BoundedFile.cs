using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace SpireCrowd.Platform;

/// <summary>
/// Reads a whole file, but never more than a bound of its kind: a file far larger than any real one, or an endless
/// one such as /dev/zero, is refused after bound + 1 bytes instead of filling the memory. Too large is an
/// <see cref="IOException"/>, so it takes the same path as a file that cannot be read.
/// </summary>
public static class BoundedFile
{
    public const long KiB = 1024, MiB = 1024 * KiB;

    /// <summary>The file's bytes; an <see cref="IOException"/> when it holds more than <paramref name="limit"/>.</summary>
    public static byte[] ReadBytes(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // A regular file tells its length; a device or pipe says 0 and is read up to the bound.
        if (stream.CanSeek && stream.Length > limit) throw TooLarge(limit);
        var buffer = new ArrayBufferWriter<byte>(stream.CanSeek ? (int)Math.Max(stream.Length, 1) : 64 * 1024);
        long total = 0;
        while (true)
        {
            int want = (int)Math.Min(64 * 1024, limit + 1 - total);
            int n = stream.Read(buffer.GetSpan(want)[..want]);
            if (n == 0) break;
            buffer.Advance(n);
            total += n;
            if (total > limit) throw TooLarge(limit);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte order mark is dropped); bytes that are not UTF-8 are an <see cref="InvalidDataException"/>.</summary>
    public static string ReadText(string path, long limit) => DecodeUtf8(ReadBytes(path, limit), Path.GetFileName(path));

    /// <summary>
    /// Strict UTF-8: a stray byte or an encoded surrogate is an <see cref="InvalidDataException"/> naming
    /// <paramref name="name"/> and the line, never a replacement character passed on.
    /// </summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (Utf8.IsValid(bytes)) return Encoding.UTF8.GetString(bytes);
        var chars = new char[bytes.Length];
        Utf8.ToUtf16(bytes, chars, out int good, out _, replaceInvalidSequences: false);
        int line = 1 + bytes[..good].Count((byte)'\n');
        throw new InvalidDataException($"{name}: line {line} is not valid UTF-8 text");
    }

    private static IOException TooLarge(long limit) =>
        new($"it is larger than {(limit >= MiB ? $"{limit / MiB} MiB" : $"{limit / KiB} KiB")}, far more than a real one holds");
}
