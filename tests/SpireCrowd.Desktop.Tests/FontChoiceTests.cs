namespace SpireCrowd.Desktop.Tests;

public sealed class FontChoiceTests
{
    // Faces are given by the characters they cover, '|' between faces, in order of preference.
    [Theory]
    // The first face that covers everything wins, even when a later one covers it too.
    [InlineData("プレイ|プレイ", "プレイ", 0, 0)]
    // A face lacking one needed character is passed over for one that has them all.
    [InlineData("プレ|プレイ", "プレイ", 1, 0)]
    // A fallback font with kana and Han but no Hangul: Korean goes to the face that has Hangul.
    [InlineData("プレイ開始|플레이군중프레", "플레이군중", 1, 0)]
    // Nothing covers Hangul: no face at all, rather than one that draws blanks.
    [InlineData("プレイ開始|ABC", "플레이", -1, 3)]
    // Only one of many: not worth choosing.
    [InlineData("플ABC", "플레이군중", -1, 5)]
    // Nothing complete: the face covering the most, if it covers at least half, with what it lacks.
    [InlineData("플레|플레이군", "플레이군중", 1, 1)]
    [InlineData("플레이|플레", "플레이군", 0, 1)]
    // No faces at all.
    [InlineData("", "開始", -1, 2)]
    // Nothing needed: nothing chosen.
    [InlineData("開始", "", -1, 0)]
    public void Each_script_takes_the_first_face_that_covers_it(string faces, string needed, int chosen, int missing)
    {
        var candidates = faces.Length == 0
            ? new List<Func<int, bool>>()
            : faces.Split('|').Select(f => f.EnumerateRunes().Select(r => r.Value).ToHashSet()).Select(set => (Func<int, bool>)set.Contains).ToList();
        var want = needed.EnumerateRunes().Select(r => r.Value).Distinct().ToList();

        var pick = FontChoice.Choose(candidates, want);

        Assert.Equal((chosen, missing), (pick.face, pick.missing));
        Assert.Equal(chosen >= 0 && missing == 0, pick.complete);
    }

    [Theory]
    [InlineData('A', FontScript.Latin)]
    [InlineData('3', FontScript.Latin)]
    [InlineData('!', FontScript.Latin)]
    [InlineData('é', FontScript.Latin)]
    [InlineData('★', FontScript.Latin)]
    [InlineData('プ', FontScript.Kana)]
    [InlineData('は', FontScript.Kana)]
    [InlineData('플', FontScript.Hangul)]
    [InlineData('ㅋ', FontScript.Hangul)]
    [InlineData('倍', FontScript.Han)]
    [InlineData('！', FontScript.Han)]
    [InlineData('。', FontScript.Han)]
    public void Latin_digits_and_punctuation_stay_with_the_latin_face(char c, FontScript script)
    {
        Assert.Equal(script, FontScripts.Of(c));
    }

    [Theory]
    [InlineData("ko_KR", false, true, true, false)]
    [InlineData("ko_KR", true, false, false, true)]
    [InlineData("ja_JP", false, true, true, true)]
    [InlineData("ja_JP", true, false, true, false)]
    [InlineData("ja", true, true, false, false)]
    [InlineData("zh_CN", false, false, true, true)]
    [InlineData("zh-Hant", false, false, false, false)]
    [InlineData("de_DE", false, false, false, true)]
    [InlineData("en_US", false, false, false, true)]
    public void A_language_is_shown_only_when_its_scripts_have_a_face(string language, bool hangul, bool kana, bool han, bool shown)
    {
        Assert.Equal(shown, FontLibrary.Draws(language, hangul, kana, han));
    }

    [Fact]
    public void The_shipped_table_needs_hangul_kana_and_han()
    {
        var table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt"));
        var split = FontChoice.ByScript(table.EnumerateRunes().Select(r => r.Value).Distinct());
        Assert.NotEmpty(split[FontScript.Hangul]);
        Assert.NotEmpty(split[FontScript.Kana]);
        Assert.NotEmpty(split[FontScript.Han]);
    }
}
