using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace SpireCrowd.Desktop;

/// <summary>
/// Mipmap levels worked out on the CPU, each the 2x2 average of the one above: a software GL driver compiles its own
/// mipmap pass the first time it is asked for each pixel format, which cost the start-up a tenth of a second each.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>Bytes of level 0 and every smaller level down to 1x1; <paramref name="levels"/> counts them.</summary>
    public static int Size(int width, int height, int channels, out int levels)
    {
        int total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
            levels++;
            if (w == 1 && h == 1) break;
        }
        return total;
    }

    /// <summary>Writes <paramref name="pixels"/> and every smaller level after it into <paramref name="chain"/>, as GL takes them.</summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, Span<byte> chain)
    {
        pixels[..(width * height * channels)].CopyTo(chain);
        int from = 0, to = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = from + (y0 * w + x0) * channels, b = from + (y0 * w + x1) * channels;
                    int c = from + (y1 * w + x0) * channels, d = from + (y1 * w + x1) * channels;
                    int o = to + (y * nw + x) * channels;
                    for (int k = 0; k < channels; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }
    }

    /// <summary>An RGBA or grey-alpha texture with its full chain, sampled trilinearly.</summary>
    public static Texture2D Upload(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format)
    {
        int channels = Channels(format);
        int size = Size(width, height, channels, out int levels);
        // Outside the managed heap: a font atlas chain is megabytes the collector would keep for a while.
        byte* chain = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            Build(pixels, width, height, channels, new Span<byte>(chain, size));
            var image = new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = format };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>Replaces a texture without mipmaps by one with them, read back from the driver.</summary>
    public static void Add(ref Texture2D texture)
    {
        int channels = Channels(texture.Format);
        if (channels == 0 || texture.Id == 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return;
        }
        var image = Raylib.LoadImageFromTexture(texture);
        var made = Upload(new ReadOnlySpan<byte>(image.Data, texture.Width * texture.Height * channels), texture.Width, texture.Height, texture.Format);
        Raylib.UnloadImage(image);
        Raylib.UnloadTexture(texture);
        texture = made;
    }

    private static int Channels(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => 4,
        PixelFormat.UncompressedGrayAlpha => 2,
        _ => 0,
    };
}
