/*
 * Writes attempts as comma-separated lines and reads them back, for the saved file and for the
 * pipe between a career's process and its parent. Header, Line and Parse each spell out the same
 * column order, so a new column must go into all three at the same place. Numbers use the
 * invariant culture, so the decimal point cannot turn into a separating comma.
 */
using System.Globalization;

namespace SpireCrowd.Tools.Balance;

/// <summary>Every attempt of every career on a line of its own (careers.csv); also how a career's process hands its attempts back.</summary>
internal static class CareerCsv
{
    public const string Header = "ladder,seed,level,try,climb_won,battle_won,climb_s,lap_s,battle_s,end_s,gold,members_lost," +
        "members_at_start,idle_taken,revived,tripled,upgrades,role_level,weapon_level,releases,tower,formation,generic,group_end";

    /// <summary>
    /// Counted from the header, so Parse refuses a line whose width differs from it.
    /// </summary>
    private static readonly int Columns = Header.Split(',').Length;

    /// <summary>
    /// Text values are written without quoting, so a comma in a ladder, tower or formation name
    /// would add a column and make Parse refuse the line.
    /// </summary>
    public static string Line(Attempt a) => string.Join(",", a.Ladder, I(a.Seed), I(a.Level), I(a.Try), B(a.ClimbWon), B(a.BattleWon),
        S(a.ClimbSeconds), S(a.LapSeconds), S(a.BattleSeconds), S(a.EndSeconds), I(a.Gold), I(a.MembersLost), I(a.MembersAtStart),
        I(a.IdleTaken), B(a.Revived), B(a.Tripled), I(a.Upgrades), I(a.RoleLevel), I(a.WeaponLevel), I(a.Releases), a.Tower, a.Formation, B(a.Generic), B(a.GroupEnd));

    public static IEnumerable<string> Lines(IEnumerable<Attempt> attempts) => attempts.Select(Line).Prepend(Header);

    /// <summary>Reads one line back; a fault is a <see cref="FormatException"/> that names it.</summary>
    public static Attempt Parse(string line)
    {
        var f = line.Split(',');
        if (f.Length != Columns) throw new FormatException($"expected {Columns} values, found {f.Length}: \"{line}\"");
        try
        {
            // A number too large for int throws OverflowException, which the catch below turns
            // into the FormatException callers are promised.
            int N(int i) => int.Parse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            double D(int i) => double.Parse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            bool T(int i) => f[i] switch { "1" => true, "0" => false, _ => throw new FormatException($"\"{f[i]}\" is not 0 or 1") };
            return new Attempt(f[0], N(1), N(2), N(3), T(4), T(5), D(6), D(7), D(8), D(9), N(10), N(11), N(12), N(13), T(14), T(15),
                N(16), N(17), N(18), N(19), f[20], f[21], T(22), T(23));
        }
        catch (OverflowException) { throw new FormatException($"a number out of range: \"{line}\""); }
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string B(bool v) => v ? "1" : "0";
    /// <summary>
    /// Times are rounded to milliseconds: 100 frames at 60 a second, 1.6666 s, are written as 1.667
    /// and read back as that.
    /// </summary>
    private static string S(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
