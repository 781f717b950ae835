using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The interface's fonts, chosen glyph by glyph: DejaVu Sans (regular and bold) for Latin, Greek, Cyrillic, digits and
/// punctuation; for Hangul, kana and Han the first CJK font (fontconfig's, best for the device language first) whose
/// own tables cover every code point of that script the localisation table uses; raylib's built-in font when nothing
/// else can be had. A CJK face is scaled so its capitals (or, failing that, its em) match DejaVu's, and its baseline
/// is aligned with DejaVu's. Never fails: a missing font only means a plainer one, and the log says which.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private const int LatinSize = 64;
    private const int CjkSize = 56;

    private readonly FontFace fallback = new();
    private readonly FontFace? latin, latinBold;
    private readonly List<FontFace> faces = new();
    private readonly FontFace?[] regularFor = new FontFace?[4];
    private readonly FontFace?[] boldFor = new FontFace?[4];
    // CJK font files are tens of megabytes each: a Latin-script player opens them only when a CJK text first shows.
    private Action? pendingCjk;

    public FontLibrary(string assetsFolder, string language)
    {
        var table = TableCodepoints(assetsFolder);
        var latinSet = new List<int>();
        for (int c = 32; c < 127; c++) latinSet.Add(c);
        // Only what the texts hold is rendered up front; any other code point is added the first time a text asks for it.
        latinSet.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E]);
        foreach (int c in table)
            if (c >= 32 && FontScripts.Of(c) == FontScript.Latin) latinSet.Add(c);

        latin = Open(FontLocator.Latin(bold: false), "DejaVu Sans", LatinSize, latinSet);
        latinBold = Open(FontLocator.Latin(bold: true), "DejaVu Sans Bold", LatinSize, latinSet);
        if (latin is not null) faces.Add(latin);
        if (latinBold is not null) faces.Add(latinBold);

        var notes = new List<string> { "Latin " + Describe(latin) + (latinBold is null ? "" : " (+ bold)") };
        string lang = CjkLanguage(language);
        if (Draws(language, false, false, false))
        {
            pendingCjk = () =>
            {
                var later = new List<string>();
                ChooseCjk(FontChoice.ByScript(table), lang, later);
                EngineLog.Info("fonts: " + string.Join("; ", later));
            };
            notes.Add("CJK faces when a text first needs one");
        }
        else ChooseCjk(FontChoice.ByScript(table), lang, notes);
        EngineLog.Info("fonts: " + string.Join("; ", notes));
    }

    private void EnsureCjk()
    {
        var open = pendingCjk;
        if (open is null) return;
        pendingCjk = null;
        open();
    }

    /// <summary>Some face draws Japanese, Korean or Chinese ideographs.</summary>
    public bool hasCjk
    {
        get
        {
            EnsureCjk();
            return regularFor[(int)FontScript.Han] is not null;
        }
    }

    /// <summary>Whether the scripts of a device language have a face.</summary>
    public bool Draws(string language)
    {
        if (Draws(language, false, false, false)) return true;
        EnsureCjk();
        return Draws(language, regularFor[(int)FontScript.Hangul] is not null, regularFor[(int)FontScript.Kana] is not null, regularFor[(int)FontScript.Han] is not null);
    }

    /// <summary>Korean needs Hangul, Japanese kana and Han, Chinese Han; every other language only the Latin face.</summary>
    public static bool Draws(string language, bool hangul, bool kana, bool han)
    {
        if (language.StartsWith("ko", StringComparison.Ordinal)) return hangul;
        if (language.StartsWith("ja", StringComparison.Ordinal)) return kana && han;
        if (language.StartsWith("zh", StringComparison.Ordinal)) return han;
        return true;
    }

    /// <summary>The face that draws one code point: its script's face when that covers it, else any face that does.</summary>
    public FontFace FaceFor(int codepoint, bool bold)
    {
        var script = FontScripts.Of(codepoint);
        if (script == FontScript.Latin)
        {
            var l = Primary(bold);
            if (l.Covers(codepoint)) return l;
        }
        else
        {
            EnsureCjk();
            var own = bold ? boldFor[(int)script] ?? regularFor[(int)script] : regularFor[(int)script];
            if (own is not null && own.Covers(codepoint)) return own;
        }
        foreach (var f in faces)
            if (f.Covers(codepoint)) return f;
        return Primary(bold);
    }

    /// <summary>The main face (Latin), for host texts that need no other script.</summary>
    public FontFace Primary(bool bold)
    {
        if (bold && latinBold is not null) return latinBold;
        return latin ?? fallback;
    }

    /// <summary>The face for a whole text; kept for the host's own short texts.</summary>
    public FontFace Pick(bool needsCjk, bool bold)
    {
        if (needsCjk) EnsureCjk();
        if (needsCjk && regularFor[(int)FontScript.Han] is { } cjk) return bold ? boldFor[(int)FontScript.Han] ?? cjk : cjk;
        return Primary(bold);
    }

    /// <summary>Moves on each time a face's atlas is rebuilt, so pictures of texts made from the old one are made again.</summary>
    public int generation { get; private set; }

    /// <summary>Applies code points asked for during the last frame.</summary>
    public void BeginFrame()
    {
        foreach (var f in faces)
            if (f.Refresh()) generation++;
    }

    public static bool IsCjk(int c) =>
        c is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x30FF or >= 0x3130 and <= 0x318F
            or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF
            or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>The fontconfig language whose glyph forms suit the device language.</summary>
    public static string CjkLanguage(string language)
    {
        if (language.StartsWith("ko", StringComparison.Ordinal)) return "ko";
        if (language.StartsWith("zh", StringComparison.Ordinal))
            return language.Contains("TW", StringComparison.Ordinal) || language.Contains("HK", StringComparison.Ordinal) || language.Contains("Hant", StringComparison.Ordinal)
                ? "zh-tw" : "zh-cn";
        return "ja";
    }

    /// <summary>How much to enlarge a face so its capitals stand as tall as the main face's (its em as large when either font does not say).</summary>
    public static float SizeFactor(FontTables main, FontTables other)
    {
        if (main.capHeight > 0 && other.capHeight > 0)
            return (float)main.capHeight / (main.ascender - main.descender) / ((float)other.capHeight / (other.ascender - other.descender));
        return main.emPerPixelSize / other.emPerPixelSize;
    }

    private void ChooseCjk(Dictionary<FontScript, List<int>> needed, string lang, List<string> notes)
    {
        var candidates = FontLocator.CjkCandidates(lang);
        var files = new Dictionary<(string, int), (byte[] bytes, FontTables? tables)?>();
        (byte[] bytes, FontTables? tables)? Read(FontLocator.FontFile f)
        {
            if (files.TryGetValue((f.path, f.index), out var known)) return known;
            (byte[], FontTables?)? read = null;
            try
            {
                var bytes = FontCollection.Extract(File.ReadAllBytes(f.path), f.index);
                read = (bytes, FontTables.Read(bytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warn($"fonts: {f.path} unreadable ({e.Message})");
            }
            files[(f.path, f.index)] = read;
            return read;
        }
        var regular = candidates.Where(c => !c.bold).ToList();
        if (regular.Count == 0) regular = candidates;
        var covers = regular.Select(c => (Func<int, bool>)(cp => Read(c.file)?.tables?.coverage.Contains(cp) == true)).ToList();

        var loaded = new Dictionary<(string, int), FontFace>();
        var cjkPoints = needed.Values.SelectMany(v => v).Append('?').ToList();
        foreach (var script in (ReadOnlySpan<FontScript>)[FontScript.Kana, FontScript.Han, FontScript.Hangul])
        {
            var want = needed[script];
            if (want.Count == 0) continue;
            var pick = FontChoice.Choose(covers, want);
            string what = FontScripts.Name(script);
            if (pick.face < 0)
            {
                notes.Add($"{what}: none of {regular.Count} CJK fonts covers the {want.Count} {what} characters the texts use, so they cannot be shown (install fonts-noto-cjk)");
                continue;
            }
            var c = regular[pick.face];
            var face = Load(c, loaded, Read, cjkPoints);
            if (face is null)
            {
                notes.Add($"{what}: {c.family} could not be loaded");
                continue;
            }
            regularFor[(int)script] = face;
            var boldSibling = candidates.FirstOrDefault(b => b.bold && b.family == c.family);
            var bold = boldSibling is null ? null : Load(boldSibling, loaded, Read, cjkPoints);
            if (bold is not null) boldFor[(int)script] = bold;
            else face.fakeBold = true;
            notes.Add($"{what}: {face.name}{(bold is null ? "" : " (+ bold)")}, x{face.sizeFactor:0.00}"
                + (pick.complete ? "" : $", lacking {pick.missing} of {pick.needed} characters"));
        }
    }

    private FontFace? Load(FontLocator.Candidate c, Dictionary<(string, int), FontFace> loaded,
        Func<FontLocator.FontFile, (byte[] bytes, FontTables? tables)?> read, List<int> codepoints)
    {
        if (loaded.TryGetValue((c.file.path, c.file.index), out var known)) return known;
        var data = read(c.file);
        if (data is not { tables: not null } d) return null;
        var face = new FontFace(c.family + (c.bold ? " Bold" : ""), d.bytes, CjkSize, codepoints, d.tables);
        if (!face.ok)
        {
            face.Dispose();
            return null;
        }
        if (latin?.fontTables is { } main) face.sizeFactor = SizeFactor(main, d.tables!);
        loaded[(c.file.path, c.file.index)] = face;
        faces.Add(face);
        return face;
    }

    private static HashSet<int> TableCodepoints(string assetsFolder)
    {
        var set = new HashSet<int>();
        var path = Path.Combine(assetsFolder, "binaryData", "localization.txt");
        if (!File.Exists(path)) return set;
        try
        {
            foreach (var rune in BoundedFile.ReadText(path, ResourceLoader.MaxTextBytes).EnumerateRunes()) set.Add(rune.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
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
            var face = new FontFace(name, bytes, size, codepoints, FontTables.Read(bytes));
            return face.ok ? face : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"fonts: {file.path} unreadable ({e.Message})");
            return null;
        }
    }

    private static string Describe(FontFace? f) => f is { ok: true } ? f.name : "none (raylib's built-in font)";

    public void Dispose()
    {
        foreach (var f in faces) f.Dispose();
    }
}
