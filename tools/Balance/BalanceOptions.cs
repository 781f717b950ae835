/*
 * Turns the command line into one immutable options record, with defaults for what is not given.
 * Parse walks the arguments once, taking each option with its value, and leaves numbers to Whole
 * and ladder names to ParseLadders, which check as they read. The faults these checks find are
 * thrown as ArgumentException, which BalanceApp prints above the usage text. CareerPool builds a
 * child's command line from the same option names, so a renamed option must change there too.
 */
using System.Globalization;

namespace SpireCrowd.Tools.Balance;

/// <summary>The command line: which ladders, how many seeds and levels, the players' timing, how many careers at once, and where the report goes.</summary>
internal sealed record BalanceOptions(IReadOnlyList<string> Ladders, IReadOnlyList<int> Seeds, int Levels, double SigmaMs, int Jobs, string OutFolder, bool Help)
{
    public const int DefaultSeeds = 20;
    public const int DefaultLevels = 60;
    public const double DefaultSigmaMs = 100;

    /// <summary>One career played in this process and written to the standard output (how the parallel run hands out its careers).</summary>
    public (string ladder, int seed)? Career { get; init; }

    public const string Usage = """
        usage: dotnet run -c Release --project tools/Balance [-- options]
          --ladders LIST   ladders to play: casual, keen, video (default: all)
          --seeds N        play seeds 1 to N (default: 20)
          --seed N         play one seed
          --levels N       play each career from a fresh profile to level N (default: 60)
          --sigma MS       the players' press and release error in milliseconds, 0 for frame-perfect (default: 100)
          --jobs N         careers played at once, each in a process of its own; 1 plays them one after another here (default: all cores)
          --out FOLDER     where report.md, careers.csv and the charts go (default: balance)
          --help           this text
        """;

    /// <summary>Parses the arguments; a fault is an <see cref="ArgumentException"/> whose message names it.</summary>
    public static BalanceOptions Parse(IReadOnlyList<string> args, IReadOnlyList<string> ladderNames)
    {
        IReadOnlyList<string> ladders = ladderNames;
        IReadOnlyList<int> seeds = Enumerable.Range(1, DefaultSeeds).ToList();
        int levels = DefaultLevels, jobs = Environment.ProcessorCount;
        double sigma = DefaultSigmaMs;
        string outFolder = "balance";
        (string, int)? career = null;
        bool help = false;
        // Options that take a value are recorded here to refuse repeats; help is handled before
        // that and may be repeated.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Parsing goes on after help, so a faulty option later on the line still throws
            // instead of showing the usage as a success.
            if (name is "--help" or "-h") { help = true; continue; }
            if (name is not ("--ladders" or "--seeds" or "--seed" or "--levels" or "--sigma" or "--jobs" or "--out" or "--career"))
                throw new ArgumentException($"unknown option \"{name}\"");
            if (!seen.Add(name)) throw new ArgumentException($"{name} is given twice");
            // Checked after the name is added, so the clash is found whichever of the two comes
            // first.
            if (seen.Contains("--seed") && seen.Contains("--seeds")) throw new ArgumentException("--seed and --seeds exclude each other");
            // Only a double dash marks a missing value, so a negative seed such as "--seed -5" is
            // still read as a value.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{name} needs a value");
            // Steps over the value too, so the loop's own increment lands on the next option name.
            string value = args[++i];
            switch (name)
            {
                case "--ladders": ladders = ParseLadders(value, ladderNames); break;
                case "--seeds": seeds = Enumerable.Range(1, Whole(name, value, 1, 10_000)).ToList(); break;
                case "--seed": seeds = [Whole(name, value, int.MinValue, int.MaxValue)]; break;
                case "--levels": levels = Whole(name, value, 1, 10_000); break;
                case "--jobs": jobs = Whole(name, value, 1, 1024); break;
                case "--sigma":
                    // The range test is written as a negation so that NaN, which parses as a
                    // double but fails every comparison, is refused as well.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out sigma) || !(sigma >= 0 && sigma <= 1000))
                        throw new ArgumentException($"--sigma: \"{value}\" is not a number of milliseconds from 0 to 1000");
                    break;
                case "--career":
                    int colon = value.LastIndexOf(':');
                    // Refuses both a missing colon (-1) and an empty ladder name (0). For
                    // "keen:-3" the colon is at 4, giving ladder "keen" and seed -3.
                    if (colon <= 0) throw new ArgumentException($"--career: \"{value}\" is not LADDER:SEED");
                    career = (ParseLadders(value[..colon], ladderNames).Single(), Whole(name, value[(colon + 1)..], int.MinValue, int.MaxValue));
                    break;
                // Only --out gets here, since the name check above lets no other option through.
                // An option added there without a case of its own would set the output folder.
                default:
                    if (value.Trim().Length == 0) throw new ArgumentException("--out needs a folder");
                    outFolder = value;
                    break;
            }
        }
        return new BalanceOptions(ladders, seeds, levels, sigma, jobs, outFolder, help) { Career = career };
    }

    /// <summary>
    /// Reads a whole number with an optional sign, the same under any system culture, and checks it
    /// against inclusive bounds. Text beyond the range of int fails the parse, so it is reported as
    /// not a whole number rather than as outside the bounds.
    /// </summary>
    private static int Whole(string name, string value, int min, int max)
    {
        if (!int.TryParse(value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new ArgumentException($"{name}: \"{value}\" is not a whole number");
        if (n < min || n > max) throw new ArgumentException($"{name}: {n} is outside {min} to {max}");
        return n;
    }

    private static List<string> ParseLadders(string value, IReadOnlyList<string> names)
    {
        var result = new List<string>();
        foreach (string part in value.Split(','))
        {
            string p = part.Trim().ToLowerInvariant();
            if (!names.Contains(p)) throw new ArgumentException($"--ladders: unknown ladder \"{part.Trim()}\" (known: {string.Join(", ", names)})");
            if (!result.Contains(p)) result.Add(p);
        }
        // The result follows the order of the known names, not the order typed, and holds no
        // repeats: with casual, keen and video known, "video, Casual,video" gives casual, video.
        return names.Where(result.Contains).ToList();
    }
}
