namespace SpireCrowd.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(4, 4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(8, 2, 2, 4, (16 + 4 + 2 + 1) * 2)]   // a wide atlas keeps halving its long side after the short one is 1
    [InlineData(1, 1, 4, 1, 4)]
    public void The_chain_holds_every_level_down_to_one_pixel(int width, int height, int channels, int levels, int bytes)
    {
        Assert.Equal(bytes, MipChain.Size(width, height, channels, out int n));
        Assert.Equal(levels, n);
    }

    [Fact]
    public void Each_level_is_the_rounded_average_of_four_pixels_above_it()
    {
        // A 4x2 grey-alpha image: the left half dark and opaque, the right half bright and clear.
        byte[] pixels =
        [
            0, 255, 10, 255, 200, 0, 255, 0,
            20, 255, 30, 255, 255, 0, 201, 0,
        ];
        var chain = new byte[MipChain.Size(4, 2, 2, out _)];

        MipChain.Build(pixels, 4, 2, 2, chain);

        Assert.Equal(pixels, chain[..16]);
        Assert.Equal(new byte[] { 15, 255, 228, 0 }, chain[16..20]);
        Assert.Equal(new byte[] { 122, 128 }, chain[20..22]);
    }
}
