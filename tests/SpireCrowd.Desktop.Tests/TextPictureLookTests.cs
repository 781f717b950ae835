using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class TextPictureLookTests
{
    // Home screen labels on opaque backgrounds (the world moves behind the see-through ones): PLAY, the upgrade cards'
    // titles and levels.
    private static readonly (int x, int y, int w, int h)[] Labels = [(150, 622, 240, 56), (50, 708, 440, 40), (50, 795, 440, 30)];

    [DisplayTheory]
    [InlineData("en_US")]
    [InlineData("ja_JP")]
    public void Texts_shown_from_their_pictures_look_as_drawn_glyph_by_glyph(string language)
    {
        using var folder = new TempFolder();
        var pictured = Shot(folder, language, "pictured", null);
        var glyphs = Shot(folder, language, "glyphs", "off");
        Assert.Equal((glyphs.width, glyphs.height), (pictured.width, pictured.height));

        long pixels = 0, far = 0, inked = 0;
        double sum = 0;
        foreach (var (x0, y0, w, h) in Labels)
        {
            for (int y = y0; y < y0 + h; y++)
            {
                for (int x = x0; x < x0 + w; x++)
                {
                    int i = (y * glyphs.width + x) * 4;
                    int worst = 0;
                    for (int c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(glyphs.rgba[i + c] - pictured.rgba[i + c]));
                    int lum = (glyphs.rgba[i] + glyphs.rgba[i + 1] + glyphs.rgba[i + 2]) / 3;
                    if (lum < 90 || lum > 235) inked++;
                    pixels++;
                    sum += worst;
                    if (worst > 24) far++;
                }
            }
        }
        // The regions hold text at all (outlines are dark, fills white).
        Assert.True(inked > pixels / 40, $"only {inked} of {pixels} pixels look like text: the regions missed the labels");
        Assert.True(far <= pixels / 200, $"{far} of {pixels} label pixels differ by more than 24 levels");
        Assert.True(sum / pixels < 1.5, $"label pixels differ by {sum / pixels:0.00} levels on average");
    }

    /// <summary>The home screen once it has come in, its texts pictured or (off) drawn glyph by glyph. PLAY breathes, so
    /// both shots are taken at the same game time (fixed steps), however busy the machine.</summary>
    private static (int width, int height, byte[] rgba) Shot(TempFolder folder, string language, string name, string? pictures)
    {
        var shot = folder.File(name + ".png");
        var run = DesktopProcess.Run(["--frames", "240", "--fixed-step", "--seed", "3", "--lang", language, "--screenshot", shot, "--data-dir", folder.File("data-" + name)],
            new Dictionary<string, string?> { [InterfaceRenderer.PicturesVariable] = pictures });
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        return PngPixels.Read(shot);
    }
}
