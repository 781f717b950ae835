/*
 * Tries FontChoice on real system fonts with the characters that the shipped text table needs.
 * Needed sorts those characters by script, and Coverage reads one face of a font file into the
 * test that Choose asks of each candidate. Where a font file is not installed, its test returns
 * early and passes without checking anything.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed class InstalledFontTests
{
    private const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    private const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    private static Dictionary<FontScript, List<int>> Needed()
    {
        var table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt"));
        return FontChoice.ByScript(table.EnumerateRunes().Select(r => r.Value).Distinct());
    }

    private static Func<int, bool> Coverage(string path, int index)
    {
        // The index picks a face within a collection file; a plain font file is read with index 0.
        var t = FontTables.Read(FontCollection.Extract(File.ReadAllBytes(path), index))!;
        return t.coverage.Contains;
    }

    [Fact]
    public void The_droid_fallback_font_draws_the_table_s_kana_and_han_but_not_its_hangul()
    {
        if (!File.Exists(Droid)) return;
        var needed = Needed();
        var droid = new List<Func<int, bool>> { Coverage(Droid, 0) };
        Assert.True(FontChoice.Choose(droid, needed[FontScript.Kana]).complete);
        Assert.True(FontChoice.Choose(droid, needed[FontScript.Han]).complete);
        Assert.Equal(-1, FontChoice.Choose(droid, needed[FontScript.Hangul]).face);
    }

    [Fact]
    public void With_noto_after_droid_hangul_goes_to_noto()
    {
        if (!File.Exists(Droid) || !File.Exists(Noto)) return;
        var faces = new List<Func<int, bool>> { Coverage(Droid, 0), Coverage(Noto, 1) };
        var needed = Needed();
        // These numbers are positions in the faces list, not in a font collection: 0 is Droid, 1
        // is Noto. Droid comes first and so keeps the scripts it covers completely.
        Assert.Equal((0, 0, 1), (FontChoice.Choose(faces, needed[FontScript.Kana]).face, FontChoice.Choose(faces, needed[FontScript.Han]).face,
            FontChoice.Choose(faces, needed[FontScript.Hangul]).face));
    }
}
