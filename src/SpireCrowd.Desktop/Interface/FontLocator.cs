/*
 * Turns the '|'-separated output of fontconfig's tools into pairs of file path and face index,
 * which FontLibrary reads and loads. Run starts a tool and gives null when that fails; ParseLine
 * rejects output that names no existing file; so a failed search falls through to fixed paths
 * instead of throwing. CJK lookups rank what is listed by adding up points for family, region and
 * weight. CjkCandidates returns the whole ranking, because a listed font may still lack characters
 * the caller needs, while Latin and Cjk settle on one file or null. Nothing is cached between
 * calls, so a repeated lookup repeats its work.
 */
using System.Diagnostics;

namespace SpireCrowd.Desktop;

/// <summary>Finds font files through fontconfig (fc-match, fc-list), with the usual Debian paths when those tools are missing.</summary>
public static class FontLocator
{
    /// <summary>
    /// The index picks one face inside a collection (.ttc) and is handed to FontCollection.Extract;
    /// it is 0 when fontconfig reports none.
    /// </summary>
    public sealed record FontFile(string path, int index);

    /// <summary>A font file that may draw CJK text, with what fontconfig says about it.</summary>
    public sealed record Candidate(FontFile file, string family, bool bold, int score);

    /// <summary>Overrides the search: a ':'-separated list of font files to take CJK faces from, in order.</summary>
    public const string CjkOverride = "SPIRECROWD_CJK_FONTS";

    private static readonly string[] KnownCjk = ["/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"];

    /// <summary>
    /// Fonts fontconfig lists for any CJK language, best first for <paramref name="lang"/> (sans-serif, the region's own
    /// glyph forms, regular before bold); the usual Debian files when fontconfig finds none. Whether one really covers a
    /// script is for the caller to check.
    /// </summary>
    public static List<Candidate> CjkCandidates(string lang)
    {
        var found = new List<Candidate>();
        // Keyed by path and index together, since one collection file holds several faces that are
        // separate candidates.
        var seen = new HashSet<(string, int)>();
        var overridden = Environment.GetEnvironmentVariable(CjkOverride);
        // A set override replaces the search completely: if none of its paths is loadable the
        // result is an empty list, and fontconfig is not asked.
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            int order = 0;
            // Scores run 0, -1, -2 in the order given, counting only accepted paths, so they agree
            // with the list order, which is returned unsorted.
            foreach (var path in overridden.Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (IsLoadable(path) && seen.Add((path, 0)))
                    found.Add(new Candidate(new FontFile(path, 0), Path.GetFileNameWithoutExtension(path), path.Contains("Bold", StringComparison.OrdinalIgnoreCase), -order++));
            return found;
        }
        // All four languages are queried whatever lang is, because the caller chooses a face per
        // script; lang only affects the score. A font listed for several languages is kept once,
        // through seen.
        foreach (var l in (ReadOnlySpan<string>)["ja", "ko", "zh-cn", "zh-tw"])
        {
            var list = Run("fc-list", ["-f", "%{file}|%{index}|%{family}|%{style}\n", ":lang=" + l]);
            if (list is null) continue;
            foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = ParseLine(line);
                if (f is null || !IsLoadable(f.path) || !seen.Add((f.path, f.index))) continue;
                var parts = line.Split('|');
                // Fontconfig may give several comma-separated family names. Only the first is
                // kept, as FontLibrary pairs a regular face with its bold by comparing this name
                // for equality.
                string family = parts.Length > 2 ? parts[2].Split(',')[0] : Path.GetFileNameWithoutExtension(f.path);
                string style = parts.Length > 3 ? parts[3] : "";
                bool bold = style.Contains("Bold", StringComparison.OrdinalIgnoreCase);
                found.Add(new Candidate(f, family, bold, Score(family, style, lang, bold)));
            }
        }
        // Added even when fontconfig found fonts, but -20 lies below the lowest value Score can
        // give (-6), so these sort last.
        foreach (var known in KnownCjk)
            if (File.Exists(known) && seen.Add((known, 0)))
                found.Add(new Candidate(new FontFile(known, 0), Path.GetFileNameWithoutExtension(known), known.Contains("Bold", StringComparison.Ordinal), -20));
        // Highest score first; List.Sort is not stable, so equal scores have no guaranteed order.
        found.Sort((a, b) => b.score.CompareTo(a.score));
        return found;
    }

    /// <summary>
    /// For "ja", a regular "Noto Sans CJK JP" scores 4 + 3 + 2 + 1 = 10, its bold 7, the regular KR
    /// face 7, and a regular "Noto Sans Mono CJK JP" 4.
    /// </summary>
    private static int Score(string family, string style, string lang, bool bold)
    {
        int score = 0;
        if (family.Contains("Sans", StringComparison.OrdinalIgnoreCase)) score += 4;
        if (family.Contains("Mono", StringComparison.OrdinalIgnoreCase)) score -= 6;
        if (family.Contains(RegionTag(lang), StringComparison.Ordinal)) score += 3;
        if (!bold) score += 2;
        if (style.Contains("Regular", StringComparison.OrdinalIgnoreCase)) score += 1;
        return score;
    }

    public static FontFile? Latin(bool bold)
    {
        var found = Run("fc-match", ["-f", "%{file}|%{index}|%{family}", bold ? "DejaVu Sans:bold" : "DejaVu Sans"]);
        var parsed = found is null ? null : ParseLine(found);
        // fc-match answers with the nearest font when the requested one is absent, so the output
        // must mention DejaVu before it is accepted.
        if (parsed is not null && found!.Contains("DejaVu", StringComparison.OrdinalIgnoreCase)) return parsed;
        string known = bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(known)) return new FontFile(known, 0);
        // Any sans-serif the system prefers is still better than the built-in bitmap font.
        var any = Run("fc-match", ["-f", "%{file}|%{index}", bold ? "sans-serif:bold" : "sans-serif"]);
        var anyParsed = any is null ? null : ParseLine(any);
        return anyParsed is not null && IsLoadable(anyParsed.path) ? anyParsed : null;
    }

    /// <summary>A sans-serif font covering <paramref name="lang"/> (ja, ko, zh-cn, zh-tw), preferring the region's own glyph forms.</summary>
    public static FontFile? Cjk(string lang, bool bold)
    {
        var list = Run("fc-list", ["-f", "%{file}|%{index}|%{family}|%{style}\n", ":lang=" + lang]);
        FontFile? best = null;
        int bestScore = int.MinValue;
        if (list is not null)
        {
            foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = ParseLine(line);
                if (f is null || !IsLoadable(f.path)) continue;
                var parts = line.Split('|');
                string family = parts.Length > 2 ? parts[2] : "";
                string style = parts.Length > 3 ? parts[3] : "";
                int score = 0;
                if (family.Contains("Sans", StringComparison.OrdinalIgnoreCase)) score += 4;
                if (family.Contains("Mono", StringComparison.OrdinalIgnoreCase)) score -= 6;
                if (family.Contains(RegionTag(lang), StringComparison.Ordinal)) score += 3;
                bool isBold = style.Contains("Bold", StringComparison.OrdinalIgnoreCase);
                // Unlike Score, this rewards whichever weight was asked for; a font of the other
                // weight can still win if nothing better is listed.
                if (isBold == bold) score += 2;
                if (style.Contains("Regular", StringComparison.OrdinalIgnoreCase) && !bold) score += 1;
                // The strict comparison keeps the first listed font on a tie.
                if (score > bestScore)
                {
                    bestScore = score;
                    best = f;
                }
            }
        }
        if (best is not null) return best;
        foreach (var known in (ReadOnlySpan<string>)["/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"])
            if (File.Exists(known)) return new FontFile(known, 0);
        return null;
    }

    /// <summary>
    /// The tag is searched for in family names, case-sensitively; "zh-cn" and any unlisted language
    /// get the simplified Chinese tag.
    /// </summary>
    private static string RegionTag(string lang) => lang switch
    {
        "ja" => "JP",
        "ko" => "KR",
        "zh-tw" => "TC",
        "zh-hk" => "HK",
        _ => "SC",
    };

    private static bool IsLoadable(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc" && File.Exists(path);
    }

    /// <summary>
    /// Null when the path is empty or the file does not exist; a missing or non-numeric index
    /// becomes 0.
    /// </summary>
    private static FontFile? ParseLine(string line)
    {
        var parts = line.Trim().Split('|');
        if (parts.Length == 0 || string.IsNullOrEmpty(parts[0]) || !File.Exists(parts[0])) return null;
        int index = parts.Length > 1 && int.TryParse(parts[1], out var i) ? i : 0;
        return new FontFile(parts[0], index);
    }

    /// <summary>
    /// Returns the tool's standard output, or null when it cannot be started, times out or exits
    /// with a non-zero code.
    /// </summary>
    private static string? Run(string tool, string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Passed as separate arguments without a shell, so spaces and '|' in the format
            // strings and font names need no quoting.
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return null;
            // Read before waiting: a tool that fills the output pipe would otherwise block and
            // never exit.
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) return null;
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
