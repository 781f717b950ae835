namespace SpireCrowd.Game;

/// <summary>
/// The interface texts in the device's language: one table of keys and six language columns, loaded once per
/// process. The column follows the device language only; the header's names are kept for reference. A table that
/// is there but broken (not UTF-8, a short header, a row without a key or with more cells than the header) is an
/// <see cref="InvalidDataException"/> naming the file and the row; a missing table leaves every text as it is.
/// </summary>
public sealed class Localization
{
    public const string TablePath = "binaryData/localization";

    /// <summary>Language columns of the table, after the key.</summary>
    public const int Columns = 6;

    /// <summary>For each column, a device language (the desktop's form) that picks it.</summary>
    public static readonly IReadOnlyList<string> ColumnLanguages = ["en_US", "de_DE", "ja_JP", "ko_KR", "zh_CN", "zh_TW"];

    private static Localization instance = new();

    /// <summary>The chosen language column: 0 English, 1 German, 2 Japanese, 3 Korean, 4 simplified and 5 traditional Chinese.</summary>
    public int curIndex;

    /// <summary>Key to the row's texts (the cells after the key).</summary>
    public Dictionary<string, List<string>> langData = new(StringComparer.Ordinal);

    /// <summary>The header's language names.</summary>
    public List<string> langs = new();

    private Localization() { }

    internal static Localization Current => instance;

    /// <summary>Chooses the language from the native host's answer and loads the table.</summary>
    public static void Init()
    {
        string language = TarmelNative.invokeNative(TarmelNative.VN_GETLANGUAGE, "");
        var self = instance;
        self.curIndex = LanguageIndex(language, Application.platform == RuntimePlatform.IPhonePlayer);
        self.langs = new List<string>();
        self.langData = new Dictionary<string, List<string>>(StringComparer.Ordinal);

        var rows = CSVReader.ReadCSVData(TablePath, 0);
        if (rows.Count == 0) return;
        int cells = rows[0].Count;
        if (cells < Columns + 1)
            throw new InvalidDataException($"{TablePath}: the header must name the key column and {Columns} languages, found {cells} cells");
        self.langs.AddRange(rows[0].Skip(1));
        for (int i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            string key = row[0];
            if (key.Trim().Length == 0 && row.Count == 1) continue; // a blank line with a Windows line end
            if (key.Trim().Length == 0) throw new InvalidDataException($"{TablePath}: row {i} after the header has no key in its first cell");
            // A stray '|' moves every later text into the next language's column.
            if (row.Count > cells)
                throw new InvalidDataException($"{TablePath}: row \"{key}\" has {row.Count} cells, the header {cells} (a stray '|'?)");
            // The later row wins, as a designer editing the bottom of the table expects.
            if (self.langData.ContainsKey(key)) EngineLog.Warn($"table: key '{key}' appears more than once; the later row is used");
            self.langData[key] = row.GetRange(1, row.Count - 1);
        }
    }

    /// <summary>
    /// The text for <paramref name="key"/> in the chosen language, or <paramref name="defaultText"/> when the table
    /// has no such key. A row too short for the chosen language falls back to English, then to the default.
    /// </summary>
    public static string getLocalString(string key, string defaultText)
    {
        if (!instance.langData.TryGetValue(key, out var texts)) return defaultText;
        int index = instance.curIndex;
        if (index < texts.Count) return texts[index];
        return texts.Count > 0 ? texts[0] : defaultText;
    }

    /// <summary>The language column for a device language text, with the iOS or the other platforms' form of it.</summary>
    internal static int LanguageIndex(string? language, bool iOS)
    {
        string l = language ?? "";
        if (iOS)
        {
            if (IsIOS(l, "en")) return 0;
            if (IsIOS(l, "de")) return 1;
            if (IsIOS(l, "ja")) return 2;
            if (IsIOS(l, "ko")) return 3;
            if (IsIOS(l, "zh-Hans")) return 4;
            if (IsIOS(l, "zh-HK")) return 5;
            if (IsIOS(l, "zh-Hant")) return 5;
            return 0;
        }
        if (IsOther(l, "en")) return 0;
        if (IsOther(l, "de")) return 1;
        if (IsOther(l, "ja")) return 2;
        if (IsOther(l, "ko")) return 3;
        if (IsOther(l, "zh_TW")) return 5;
        if (IsOther(l, "zh_HK")) return 5;
        if (IsOther(l, "zh") && l.Contains("Hant", StringComparison.Ordinal)) return 5;
        if (IsOther(l, "zh_CH")) return 4;
        if (IsOther(l, "zh_CN")) return 4;
        if (IsOther(l, "zh") && l.Contains("Hans", StringComparison.Ordinal)) return 4;
        return 0;
    }

    private static bool IsIOS(string language, string head) => Matches(language, head, '-');

    private static bool IsOther(string language, string head) => Matches(language, head, '_');

    // Contains rather than starts with: region and script parts may come in any order.
    private static bool Matches(string language, string head, char separator)
        => string.Equals(language, head, StringComparison.Ordinal) || language.Contains(head + separator, StringComparison.Ordinal);

    internal static void ResetForTests() => instance = new Localization();
}
