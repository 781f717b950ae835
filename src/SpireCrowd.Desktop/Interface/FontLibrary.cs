using System.Text;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The interface's fonts: DejaVu Sans (regular and bold) for Latin, Greek and Cyrillic, a CJK sans-serif found through
/// fontconfig for Japanese, Korean and Chinese (holding only the code points the localisation table and the screen
/// use), and raylib's built-in font when neither can be had. Never fails: a missing font only means a plainer one.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private const int LatinSize = 64;
    private const int CjkSize = 56;

    private readonly FontFace fallback = new();
    private readonly FontFace? latin, latinBold;
    private FontFace? cjk, cjkBold;
    private readonly Action? openCjk;

    public FontLibrary(string assetsFolder, string language)
    {
        var table = TableCodepoints(assetsFolder);
        // Only what the texts hold is rendered up front; any other code point is added the first time a text asks for it.
        var latinSet = new List<int>();
        for (int c = 32; c < 127; c++) latinSet.Add(c);
        latinSet.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E]);
        var cjkSet = new List<int>();
        for (int c = 32; c < 127; c++) cjkSet.Add(c);
        // A Latin-script player sees CJK text only in a few places (the language names): those glyphs come when asked.
        bool cjkLanguage = language.StartsWith("ja", StringComparison.Ordinal) || language.StartsWith("ko", StringComparison.Ordinal) || language.StartsWith("zh", StringComparison.Ordinal);
        foreach (int c in table)
        {
            if (IsCjk(c)) { if (cjkLanguage) cjkSet.Add(c); }
            else if (c >= 32 && !latinSet.Contains(c)) latinSet.Add(c);
        }

        latin = Open(FontLocator.Latin(bold: false), "DejaVu Sans", LatinSize, latinSet);
        latinBold = Open(FontLocator.Latin(bold: true), "DejaVu Sans Bold", LatinSize, latinSet);
        string lang = CjkLanguage(language);
        void OpenCjk()
        {
            var regular = FontLocator.Cjk(lang, bold: false);
            cjk = Open(regular, "CJK (" + lang + ")", CjkSize, cjkSet);
            var heavy = FontLocator.Cjk(lang, bold: true);
            // Only a face of its own counts as bold; the same file again would just cost a second atlas.
            if (heavy is not null && heavy != regular) cjkBold = Open(heavy, "CJK bold (" + lang + ")", CjkSize, cjkSet);
        }
        // CJK font files are tens of megabytes: a Latin-script player opens them only when a CJK text first shows.
        if (cjkLanguage) OpenCjk();
        else openCjk = OpenCjk;
        EngineLog.Info($"fonts: {Describe(latin)}, {Describe(latinBold)}, {(openCjk is null ? Describe(cjk) + ", " + Describe(cjkBold) : "CJK when a text needs it")}");
    }

    public bool hasCjk
    {
        get
        {
            EnsureCjk();
            return cjk is { ok: true };
        }
    }

    private void EnsureCjk()
    {
        if (openCjk is null || cjkOpened) return;
        cjkOpened = true;
        openCjk();
        EngineLog.Info($"fonts: opened {Describe(cjk)}, {Describe(cjkBold)} for a CJK text");
    }

    private bool cjkOpened;

    /// <summary>The face for a text: the CJK face when it holds CJK characters and one is found.</summary>
    public FontFace Pick(bool needsCjk, bool bold)
    {
        if (needsCjk || latin is not { ok: true }) EnsureCjk();
        if (needsCjk && bold && cjkBold is { ok: true }) return cjkBold;
        if (needsCjk && cjk is { ok: true }) return cjk;
        if (bold && latinBold is { ok: true }) return latinBold;
        if (latin is { ok: true }) return latin;
        if (cjk is { ok: true }) return cjk;
        return fallback;
    }

    /// <summary>Applies code points asked for during the last frame.</summary>
    public void BeginFrame()
    {
        latin?.Refresh();
        latinBold?.Refresh();
        cjk?.Refresh();
        cjkBold?.Refresh();
    }

    public static bool IsCjk(int c) =>
        c is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x30FF or >= 0x3130 and <= 0x318F
            or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF;

    /// <summary>The fontconfig language whose glyph forms suit the device language.</summary>
    public static string CjkLanguage(string language)
    {
        if (language.StartsWith("ko", StringComparison.Ordinal)) return "ko";
        if (language.StartsWith("zh", StringComparison.Ordinal))
            return language.Contains("TW", StringComparison.Ordinal) || language.Contains("HK", StringComparison.Ordinal) || language.Contains("Hant", StringComparison.Ordinal)
                ? "zh-tw" : "zh-cn";
        return "ja";
    }

    private static HashSet<int> TableCodepoints(string assetsFolder)
    {
        var set = new HashSet<int>();
        var path = Path.Combine(assetsFolder, "binaryData", "localization.txt");
        if (!File.Exists(path)) return set;
        try
        {
            foreach (var rune in File.ReadAllText(path, Encoding.UTF8).EnumerateRunes()) set.Add(rune.Value);
        }
        catch (IOException e)
        {
            EngineLog.Warn($"fonts: localisation table unreadable ({e.Message})");
        }
        return set;
    }

    private static FontFace? Open(FontLocator.FontFile? file, string name, int size, List<int> codepoints)
    {
        if (file is null) return null;
        try
        {
            var bytes = FontCollection.Extract(File.ReadAllBytes(file.path), file.index);
            var face = new FontFace(name, bytes, size, codepoints);
            return face.ok ? face : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"fonts: {file.path} unreadable ({e.Message})");
            return null;
        }
    }

    private static string Describe(FontFace? f) => f is { ok: true } ? f.name : "none";

    public void Dispose()
    {
        latin?.Dispose();
        latinBold?.Dispose();
        cjk?.Dispose();
        cjkBold?.Dispose();
    }
}
