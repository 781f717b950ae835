/*
 * Turns run results into comma-separated text and back. Lines yields the header and one row per
 * result; Read takes a file only when its first line equals the same Header, then rebuilds each
 * record by column position. Column order is thus shared by the header, the join in Lines and the
 * indexes in Read, so a new column has to change all three and the check for 17 values. Note is
 * not written and Seconds keeps two decimals, so a result read back can differ from the one
 * written.
 */
using System.Globalization;

namespace SpireCrowd.Tools.Balance;

/// <summary>Every run on a line of its own (runs.csv): written beside the report, read back to compare two reports.</summary>
internal static class RunCsv
{
    public const string Header = "tower,profile,seed,start_slot,releases,climbed,members_at_start,members_at_top,lost_on_climb,battle_won," +
        "gold_paid,formation_gold,price,seconds,idle_roles,careful_line,won_on_try";

    public static IEnumerable<string> Lines(IEnumerable<RunResult> results)
    {
        yield return Header;
        foreach (var r in results)
            yield return string.Join(",", r.Tower, r.Profile, r.Seed, r.StartSlot, r.Releases, r.Climbed ? 1 : 0, r.MembersAtStart, r.MembersAtTop,
                r.LostOnClimb, r.BattleWon switch { true => "1", false => "0", null => "" }, r.GoldPaid, r.FormationGold, r.Price,
                r.Seconds.ToString("0.00", CultureInfo.InvariantCulture), r.IdleRoles, r.Careful ? 1 : 0, r.WonOnTry);
    }

    /// <summary>Reads a runs.csv; a fault names the file and the line.</summary>
    public static List<RunResult> Read(string path)
    {
        if (!File.Exists(path)) throw new ArgumentException($"--before: {path} does not exist");
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Header) throw new ArgumentException($"--before: {path} is not a runs.csv of this tool (its first line differs)");
        var result = new List<RunResult>();
        for (int n = 1; n < lines.Length; n++)
        {
            // An empty line is passed over but still counted, so n + 1 in a fault stays the line
            // number in the file.
            if (lines[n].Length == 0) continue;
            var f = lines[n].Split(',');
            try
            {
                if (f.Length != 17) throw new FormatException();
                int I(int i) => int.Parse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                // LostOnClimb, Careful and WonOnTry are not constructor parameters, so columns 8,
                // 15 and 16 go in through the initialiser.
                result.Add(new RunResult(I(0), f[1], I(2), I(3), I(4), I(5) == 1, I(6), I(7), f[9] switch { "1" => true, "0" => false, _ => null },
                    I(10), I(11), I(12), double.Parse(f[13], CultureInfo.InvariantCulture), I(14), "")
                { LostOnClimb = I(8), Careful = I(15) == 1, WonOnTry = I(16) });
            }
            catch (FormatException) { throw new ArgumentException($"--before: {path}, line {n + 1}: expected 17 values such as the header names"); }
            catch (OverflowException) { throw new ArgumentException($"--before: {path}, line {n + 1}: a number is out of range"); }
        }
        return result;
    }
}
