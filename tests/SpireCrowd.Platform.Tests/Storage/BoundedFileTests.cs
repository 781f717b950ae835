/*
 * Checks that BoundedFile reads a file whole only up to a given number of bytes, and that its text
 * reader accepts only valid UTF-8. Device files such as /dev/zero stand for sources without an
 * end, so these tests need a Unix-like system. The other tests write exact bytes into a temporary
 * folder, which Dispose removes after each test.
 */
using System.Text;

namespace SpireCrowd.Platform.Tests.Storage;

public sealed class BoundedFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void An_endless_file_is_refused_at_the_bound_instead_of_read_forever()
    {
        // The limit is given in bytes but named in KiB in the message. If the limit were not
        // applied, this call would not return.
        var e = Assert.ThrowsAny<IOException>(() => BoundedFile.ReadBytes("/dev/zero", 64 * BoundedFile.KiB));
        Assert.Equal("it is larger than 64 KiB, far more than a real one holds", e.Message);
    }

    /// <summary>
    /// The limit is inclusive: 10 bytes with a limit of 10 are read, 11 are refused.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(200_000, 200_000, true)]
    [InlineData(200_001, 200_000, false)]
    public void A_file_up_to_the_bound_reads_whole_and_one_byte_more_is_refused(int size, long limit, bool reads)
    {
        var bytes = new byte[size];
        // Seeded with the size, so each case writes the same bytes on every run.
        new Random(size).NextBytes(bytes);
        string path = temp.File("f");
        File.WriteAllBytes(path, bytes);

        if (reads) Assert.Equal(bytes, BoundedFile.ReadBytes(path, limit));
        else Assert.Contains("larger than", Assert.ThrowsAny<IOException>(() => BoundedFile.ReadBytes(path, limit)).Message);
    }

    [Fact]
    public void A_pipe_that_says_no_length_is_read_up_to_the_bound_too()
    {
        // /dev/urandom is endless and not seekable, and has no length to refuse it by.
        Assert.ThrowsAny<IOException>(() => BoundedFile.ReadBytes("/dev/urandom", 100_000));
        // The opposite edge: a device that ends at once gives an empty array and no error.
        Assert.Empty(BoundedFile.ReadBytes("/dev/null", 10));
    }

    [Theory]
    [InlineData(new byte[] { 0x61, 0x0A, 0x62, 0xC3 }, 2)]
    [InlineData(new byte[] { 0x0A, 0x0A, 0xFF, 0x0A }, 3)]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 }, 1)] // an encoded lone surrogate
    [InlineData(new byte[] { 0xC0, 0xAF }, 1)] // an overlong slash
    public void Bytes_that_are_not_UTF_8_are_bad_data_naming_the_file_and_line(byte[] bytes, int line)
    {
        string path = temp.File("t.json");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => BoundedFile.ReadText(path, 100));
        Assert.Equal($"t.json: line {line} is not valid UTF-8 text", e.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_dropped_and_the_text_kept_as_it_is()
    {
        string path = temp.File("t.txt");
        // Only the three mark bytes may go; the carriage return and the four-byte emoji must come
        // through unchanged.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("ünï 🎮\r\n")]);

        Assert.Equal("ünï 🎮\r\n", BoundedFile.ReadText(path, 100));
    }
}
