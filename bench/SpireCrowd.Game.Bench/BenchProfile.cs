using System.Globalization;

namespace SpireCrowd.Game.Bench;

/// <summary>
/// The player the benchmark plays as: a profile the economy reaches with a full crowd of 116. Modelled on a player
/// who wins every level and takes three times the level's gold from it (the reward, the enemies' drops and now and
/// then the video that triples the reward), spends it as soon as an upgrade is affordable, alternating the crowd and
/// the weapon offer as the tip panel suggests, and gains a captive every other level and three idle roles per run:
/// level 28, role level 3, weapon level 18, 15 crowd upgrades (role life 484). PROFILE="levels,roleLevel,weaponLevel,
/// roleCountLevel" plays another one; PROFILE=starter the first benchmark's profile (116 roles, level 3, no upgrades),
/// whose battle is lost.
/// </summary>
internal static class BenchProfile
{
    private static readonly int[] Default = [28, 3, 18, 15];

    private static bool First => Environment.GetEnvironmentVariable("PROFILE") == "starter";

    private static int[] Values => First ? [3, 0, 0, 0]
        : Environment.GetEnvironmentVariable("PROFILE") is { Length: > 0 } text
            ? [.. text.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture))]
            : Default;

    /// <summary>Shapes the profile; <paramref name="levels"/> plays another level with the same crowd and weapon.</summary>
    public static void Apply(GameUser user, int? levels = null)
    {
        var v = Values;
        user.roleCount = GameUser.roleMaxNumLimited;
        user.levels = levels ?? v[0];
        user.roleLevel = v[1];
        user.weaponLevel = v[2];
        user.roleCountLevel = v[3];
        user.helpProgress = 1;
        if (!First) GameUser.UpgradeParam();
    }

    public static string Describe(int? levels = null)
    {
        var v = Values;
        var user = GameUser.Instance;
        return string.Create(CultureInfo.InvariantCulture,
            $"levels:{levels ?? v[0]},roleLevel:{v[1]},weaponLevel:{v[2]},roleCountLevel:{v[3]},roleLife:{user.roleLife},rolePower:{user.rolePower}");
    }
}
