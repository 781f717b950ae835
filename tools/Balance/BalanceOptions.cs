/*
 * Turns the argument list into one record of settings, starting from defaults that cover the full
 * run and letting each option replace its own. Parse walks the arguments once, taking a name and
 * its value together, and hands lists and numbers to small helpers that trim and check them. A
 * fault surfaces as an exception whose message the caller prints above the usage text. The tower
 * and profile lists come out without duplicates and in a fixed order, whatever order was typed,
 * and the report relies on that.
 */
using System.Globalization;

namespace SpireCrowd.Tools.Balance;

/// <summary>The command line: which towers, which profile ladders, which seeds, and where the report goes.</summary>
internal sealed record BalanceOptions(IReadOnlyList<int> Towers, IReadOnlyList<string> Profiles, IReadOnlyList<int> Seeds, string OutFolder, bool Help, string? Before = null)
{
    /// <summary>Seeds of a full run: each gives the crowd another start slot, other idle roles and another scatter.</summary>
    public static readonly int[] DefaultSeeds = [1, 2, 3, 4, 5];

    public const string Usage = """
        usage: dotnet run --project tools/Balance [-- options]
          --towers LIST    towers to play, numbered from 1 in play order: 1,4,9-12 (default: all)
          --profiles LIST  profile ladders: casual, keen, video (default: all)
          --seed N         play one seed instead of 1 to 5
          --out FOLDER     where report.md and the charts go (default: balance)
          --before FILE    a runs.csv of an earlier report: adds a table of the curve before and now
          --help           this text
        BALANCE_TRACE=1 prints the route and every frame of the bot, and each red block it hits, on the error stream
        """;

    /// <summary>Parses the arguments; a fault is an <see cref="ArgumentException"/> whose message names it.</summary>
    public static BalanceOptions Parse(IReadOnlyList<string> args, int towerCount, IReadOnlyList<string> profileNames)
    {
        IReadOnlyList<int> towers = Enumerable.Range(1, towerCount).ToList();
        IReadOnlyList<string> profiles = profileNames;
        IReadOnlyList<int> seeds = DefaultSeeds;
        string outFolder = "balance";
        string? before = null;
        bool help = false;
        // Holds the value options met so far, so a second --seed is refused instead of silently
        // replacing the first; --help skips this check and may be repeated.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is "--help" or "-h") { help = true; continue; }
            if (name is not ("--towers" or "--profiles" or "--seed" or "--out" or "--before"))
                throw new ArgumentException($"unknown option \"{name}\"");
            if (!seen.Add(name)) throw new ArgumentException($"{name} is given twice");
            // Only a double dash marks the next argument as an option, so "--seed -3" passes with
            // -3 as its value, while "--out --seed" is reported as a missing value.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{name} needs a value");
            // Moves past the value, so that the loop's own increment lands on the next option
            // name.
            string value = args[++i];
            switch (name)
            {
                case "--towers": towers = ParseTowers(value, towerCount); break;
                case "--profiles": profiles = ParseProfiles(value, profileNames); break;
                case "--seed": seeds = [ParseSeed(value)]; break;
                case "--before": before = value; break;
                // Only --out gets here, since the name check above lets five options through and
                // the other four have their own case. A new option needs a case too, or its value
                // would become the folder.
                default:
                    if (value.Trim().Length == 0) throw new ArgumentException("--out needs a folder");
                    outFolder = value;
                    break;
            }
        }
        return new BalanceOptions(towers, profiles, seeds, outFolder, help, before);
    }

    /// <summary>
    /// Merges numbers and ranges in a sorted set, so "4,1-3,2" gives 1, 2, 3, 4. Split yields at
    /// least one part and an empty one throws, so the list is never empty.
    /// </summary>
    private static List<int> ParseTowers(string value, int towerCount)
    {
        var result = new SortedSet<int>();
        foreach (string part in value.Split(','))
        {
            string p = part.Trim();
            string[] ends = p.Split('-');
            if (p.Length == 0 || ends.Length > 2) throw new ArgumentException($"--towers: \"{p}\" is not a tower number or a range like 3-7");
            // A leading minus leaves an empty first end, so "-3" is refused by Tower as not being
            // a number.
            int first = Tower(ends[0], towerCount), last = ends.Length == 2 ? Tower(ends[1], towerCount) : first;
            if (last < first) throw new ArgumentException($"--towers: the range \"{p}\" runs backwards");
            for (int t = first; t <= last; t++) result.Add(t);
        }
        return result.ToList();
    }

    private static int Tower(string text, int towerCount)
    {
        // NumberStyles.None accepts digits alone, and a number too large for an int fails here as
        // well.
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int t))
            throw new ArgumentException($"--towers: \"{text.Trim()}\" is not a tower number");
        if (t < 1 || t > towerCount) throw new ArgumentException($"--towers: tower {t} is outside 1 to {towerCount}");
        return t;
    }

    private static List<string> ParseProfiles(string value, IReadOnlyList<string> names)
    {
        var result = new List<string>();
        foreach (string part in value.Split(','))
        {
            string p = part.Trim().ToLowerInvariant();
            if (!names.Contains(p)) throw new ArgumentException($"--profiles: unknown profile \"{part.Trim()}\" (known: {string.Join(", ", names)})");
            if (!result.Contains(p)) result.Add(p);
        }
        // Filtering the known names puts the choice in ladder order: "video,casual" comes out as
        // casual, video.
        return names.Where(result.Contains).ToList();
    }

    private static int ParseSeed(string value)
    {
        if (!int.TryParse(value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw new ArgumentException($"--seed: \"{value}\" is not a whole number");
        return seed;
    }
}
