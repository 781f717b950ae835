namespace SpireCrowd.Desktop;

/// <summary>
/// Which font draws which script: for each script the texts use, the first candidate (in order of preference) that
/// covers every code point needed; when none covers them all, the one that covers the most, marked partial; when none
/// covers any, no font.
/// </summary>
public static class FontChoice
{
    /// <summary>The chosen candidate (-1 for none) and how many needed code points it lacks.</summary>
    public readonly record struct Pick(int face, int missing, int needed)
    {
        public bool complete => face >= 0 && missing == 0;
    }

    public static Pick Choose(IReadOnlyList<Func<int, bool>> candidates, IReadOnlyCollection<int> needed)
    {
        if (needed.Count == 0) return new Pick(-1, 0, 0);
        int best = -1, bestMissing = int.MaxValue;
        for (int f = 0; f < candidates.Count; f++)
        {
            int missing = 0;
            foreach (int c in needed)
                if (!candidates[f](c)) missing++;
            if (missing == 0) return new Pick(f, 0, needed.Count);
            if (missing < bestMissing && missing * 2 <= needed.Count)
            {
                best = f;
                bestMissing = missing;
            }
        }
        return best < 0 ? new Pick(-1, needed.Count, needed.Count) : new Pick(best, bestMissing, needed.Count);
    }

    /// <summary>The needed code points split by script (Latin left out: the Latin face draws it).</summary>
    public static Dictionary<FontScript, List<int>> ByScript(IEnumerable<int> codepoints)
    {
        var split = new Dictionary<FontScript, List<int>>
        {
            [FontScript.Hangul] = new(),
            [FontScript.Kana] = new(),
            [FontScript.Han] = new(),
        };
        foreach (int c in codepoints)
        {
            var s = FontScripts.Of(c);
            if (s != FontScript.Latin) split[s].Add(c);
        }
        return split;
    }
}
