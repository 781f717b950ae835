/*
 * Walks the chunks of a PNG, gathers the compressed image data, inflates it and then undoes the
 * row filters from top to bottom. That order is needed because a row can be predicted from the
 * decoded row above it. Other colour types and bit depths are refused with an
 * InvalidDataException.
 */
using System.IO.Compression;

namespace SpireCrowd.Desktop.Tests;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what the window's screenshot writes) into RGBA pixels.</summary>
public static class PngPixels
{
    public static (int width, int height, byte[] rgba) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= data.Length)
        {
            // PNG integers are big-endian: the bytes 0, 0, 1, 0 give 256.
            int length = data[at] << 24 | data[at + 1] << 16 | data[at + 2] << 8 | data[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            int body = at + 8;
            if (type == "IHDR")
            {
                width = data[body] << 24 | data[body + 1] << 16 | data[body + 2] << 8 | data[body + 3];
                height = data[body + 4] << 24 | data[body + 5] << 16 | data[body + 6] << 8 | data[body + 7];
                if (data[body + 8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                colorType = data[body + 9];
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are slices of a single zlib stream, cut at arbitrary points, so
                // they must be joined before inflating.
                idat.Write(data, body, length);
            }
            // The extra four bytes step over the CRC that closes each chunk.
            at = body + length + 4;
        }
        int channels = colorType switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException("only RGB or RGBA PNGs") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        int stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row. The buffers swap
        // after each row, so this one then holds the decoded row above.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is stored as one filter byte plus its pixels: an RGB image 2 wide has a
            // stride of 6, so row y starts at 7y.
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left, above and above left, with zero
                // standing in beyond the left edge. The left one is already decoded, so the loop
                // must run forwards.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps the sum modulo 256, as the format requires: 250 plus 10 gives 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then above, and the decoder must keep that order. For a=10, b=20, c=15,
        // p is 15, the distances are 5, 5 and 0, and c is returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
