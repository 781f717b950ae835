/*
 * Paints the icon afresh and requires the shipped file to match its PNG encoding byte for byte,
 * then decodes it to check size and transparency.
 */
using SpireCrowd.Platform;
using SpireCrowd.Tools.IconGen;

namespace SpireCrowd.Desktop.Tests;

public sealed class IconTests
{
    [Fact]
    public void The_shipped_icon_is_what_the_generator_makes_and_reads_as_a_rounded_tile()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "icon.png");
        using var folder = new TempFolder();
        string made = folder.File("icon.png");
        File.WriteAllBytes(made, PngWriter.Encode(IconPainter.Paint(IconPainter.Size), IconPainter.Size, IconPainter.Size));

        Assert.Equal(File.ReadAllBytes(made), File.ReadAllBytes(shipped));
        var (w, h, rgba) = PngPixels.Read(made);
        Assert.Equal((64, 64), (w, h));
        Assert.Equal(0, rgba[3]);                       // a round corner: clear
        // Four bytes a pixel, alpha last: row 32, column 32 is pixel 2080, so its alpha is byte
        // 8323.
        Assert.Equal(255, rgba[(32 * 64 + 32) * 4 + 3]); // the middle: solid
    }
}
