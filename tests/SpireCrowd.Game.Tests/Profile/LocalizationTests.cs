/*
 * Checks how the game picks a language column, reads its bar-separated text table and puts the
 * texts on screen labels. Localization.LanguageIndex turns the device's language code into a
 * column, and Init asks the native host for that code and loads the table through the assets
 * folder. Afterwards getLocalString looks a key up, falling back to English and then to the
 * caller's text. The asset and the scripted language reply must be in place before Init, and Init
 * must run before any label wakes.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Profile;

public sealed class LocalizationTests
{
    private const string TableFile = "binaryData/localization.txt";

    /// <summary>
    /// One table holds the awkward rows: a blank line, a text with a backslash and n standing for a
    /// line break, a row with English alone, a key with no text, and a repeated key whose later row
    /// must win.
    /// </summary>
    private const string Table =
        "key|English|Deutsch|日本語|한국어|简体|繁體\n" +
        "start|Start|Los|スタート|시작|开始|開始\n" +
        "\n" +
        "two_lines|Tap\\nto play|Tippen\\nzum Spielen|タップ|탭|点击|點擊\n" +
        "short|Only English\n" +
        "bare\n" +
        "start|Go|Auf geht's|スタート!|시작!|开始!|開始!\n";

    /// <summary>
    /// Columns are counted without the key, so 0 is English, 4 is 简体 and 5 is 繁體. A code that
    /// matches nothing gives 0. Order matters for Chinese: zh_CN alone gives 4, but zh_CN_#Hant
    /// gives 5, so the script mark outranks the region. The separator matters as well: zh_CN on iOS
    /// and zh-Hans-CN elsewhere both fall back to English.
    /// </summary>
    [Theory]
    // The other platforms: head followed by '_', tests in table order.
    [InlineData(false, "en", 0)]
    [InlineData(false, "en_US", 0)]
    [InlineData(false, "de_AT", 1)]
    [InlineData(false, "ja_JP", 2)]
    [InlineData(false, "ko_KR", 3)]
    [InlineData(false, "zh_TW", 5)]
    [InlineData(false, "zh_HK", 5)]
    [InlineData(false, "zh_TW_#Hant", 5)]
    [InlineData(false, "zh_#Hant", 5)]
    [InlineData(false, "zh_CN", 4)]
    [InlineData(false, "zh_CH", 4)]
    [InlineData(false, "zh_SG_#Hans", 4)]
    [InlineData(false, "zh_CN_#Hant", 5)]
    [InlineData(false, "zh", 0)]
    [InlineData(false, "zh-Hans-CN", 0)]
    [InlineData(false, "fr_FR", 0)]
    [InlineData(false, "", 0)]
    // The head may stand anywhere in the text, but only letter for letter.
    [InlineData(false, "und_de_AT", 1)]
    [InlineData(false, "b_zh_#Hans", 4)]
    [InlineData(false, "DE_AT", 0)]
    // iOS: head followed by '-'.
    [InlineData(true, "en-GB", 0)]
    [InlineData(true, "de", 1)]
    [InlineData(true, "ja-JP", 2)]
    [InlineData(true, "ko-KR", 3)]
    [InlineData(true, "zh-Hans-CN", 4)]
    [InlineData(true, "zh-Hant-TW", 5)]
    [InlineData(true, "zh-HK", 5)]
    [InlineData(true, "zh-Hant", 5)]
    [InlineData(true, "zh_CN", 0)]
    [InlineData(true, "fr-FR", 0)]
    [InlineData(true, "x-ko-KR", 3)]
    [InlineData(true, "yue-zh-Hant-HK", 5)]
    public void The_device_language_picks_the_column(bool iOS, string language, int column)
    {
        Assert.Equal(column, Localization.LanguageIndex(language, iOS));
    }

    /// <summary>
    /// Guards the link between two lists: adding or moving a column without its entry in
    /// ColumnLanguages fails here.
    /// </summary>
    [Fact]
    public void Each_column_has_a_language_that_picks_it()
    {
        Assert.Equal(Localization.Columns, Localization.ColumnLanguages.Count);
        for (int column = 0; column < Localization.Columns; column++)
            Assert.Equal(column, Localization.LanguageIndex(Localization.ColumnLanguages[column], iOS: false));
    }

    [Fact]
    public void Rows_split_at_every_bar_and_keep_carriage_returns()
    {
        using var services = new ServicesHost();
        // The 1 passed below skips the first line. Lines end at the line feed alone, so the
        // carriage return after the last bar becomes a cell of its own. The blank line gives no
        // row, and the last line counts although no line feed ends it.
        services.WriteAsset("tables/t.txt", "skip|me\r\na|b\\nc|\r\n||x\n\nlast|");

        var rows = CSVReader.ReadCSVData("tables/t", 1);

        Assert.Equal(3, rows.Count);
        Assert.Equal(["a", "b\nc", "\r"], rows[0]);
        Assert.Equal(["", "", "x"], rows[1]);
        Assert.Equal(["last", ""], rows[2]);
    }

    /// <summary>
    /// The Windows editor row expects English although the host would answer de_AT, so the reply is
    /// not used there. The expected texts come from the second start row of the table.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "de_AT", "Auf geht's")]
    [InlineData(RuntimePlatform.Android, "zh_TW", "開始!")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ja-JP", "スタート!")]
    [InlineData(RuntimePlatform.WindowsEditor, "de_AT", "Go")]
    public void Init_asks_the_host_for_the_language_and_loads_the_table(RuntimePlatform platform, string language, string start)
    {
        using var services = new ServicesHost(platform);
        // Answers the language request alone; other native calls get an empty text.
        services.Native.Native = (code, _) => code == TarmelNative.VN_GETLANGUAGE ? language : "";
        services.WriteAsset(TableFile, Table);

        Localization.Init();

        Assert.Equal(start, Localization.getLocalString("start", "fallback"));
        // The heading of the key column is not among the languages, which keeps these positions in
        // step with the column numbers.
        Assert.Equal(["English", "Deutsch", "日本語", "한국어", "简体", "繁體"], Localization.Current.langs);
        Assert.Equal("designer text", Localization.getLocalString("unknown", "designer text"));
    }

    [Fact]
    public void Repeated_keys_take_the_later_row_and_short_rows_fall_back_to_English_then_the_default()
    {
        using var services = new ServicesHost();
        services.Native.Native = (_, _) => "de_DE";
        services.WriteAsset(TableFile, Table);

        Localization.Init();

        Assert.Equal("Tippen\nzum Spielen", Localization.getLocalString("two_lines", ""));
        // This row has no German cell, so the English one is used before the caller's default. The
        // bare row below has no cells at all and goes straight to the default.
        Assert.Equal("Only English", Localization.getLocalString("short", "fallback"));
        Assert.Equal("fallback", Localization.getLocalString("bare", "fallback"));
        // The repeated key is reported by name in the log, although the later row is accepted.
        Assert.Contains(EngineLog.Recent, line => line.Contains("'start'"));
        Assert.Contains(EngineLog.Recent, line => line == "invokeNative done! ret : de_DE");
    }

    /// <summary>
    /// No asset is written here. Init must log the missing path and carry on with an empty table,
    /// so that lookups return the caller's own text.
    /// </summary>
    [Fact]
    public void A_missing_table_leaves_every_text_as_it_is()
    {
        using var services = new ServicesHost();

        Localization.Init();

        Assert.Empty(Localization.Current.langData);
        Assert.Equal("Start", Localization.getLocalString("start", "Start"));
        Assert.Contains(EngineLog.Recent, line => line.Contains("binaryData/localization"));
    }

    [Fact]
    public void A_text_widget_is_translated_by_its_object_name_when_it_wakes_before_any_frame()
    {
        using var services = new ServicesHost();
        services.Native.Native = (_, _) => "de_DE";
        services.WriteAsset(TableFile, Table);
        Localization.Init();

        Text? known = null, unknown = null;
        GameObject? plain = null;
        // The third object has a LocalizationText but no Text beside it, and its name is a known
        // key. Waking it must not throw.
        services.Host.Build(() =>
        {
            known = NewLabel("start", "Start");
            unknown = NewLabel("title", "SpireCrowd");
            plain = new GameObject("start");
            plain.AddComponent<LocalizationText>();
        });
        // Translated as the scene wakes, so even a frame drawn before the scene runs one shows the language.
        Assert.Equal("Auf geht's", known!.text);
        Assert.Equal("SpireCrowd", unknown!.text);
        // Running a frame must not change the translated text again.
        services.Host.Step();
        Assert.Equal("Auf geht's", known.text);
    }

    /// <summary>
    /// The object's name serves as the key and the given text as the fallback. The text is set
    /// before LocalizationText is added, so it is there whenever that component reads it.
    /// </summary>
    private static Text NewLabel(string name, string text)
    {
        var go = GameObject.CreateUI(name);
        var label = go.AddComponent<Text>();
        label.text = text;
        go.AddComponent<LocalizationText>();
        return label;
    }
}
