using System.Globalization;

namespace SpireCrowd.Game.Bench;

/// <summary>
/// The player the benchmark plays as: a profile the economy reaches with a full crowd of 116. Modelled on a player
/// who wins every level, is paid the level's gold twice over (reward and the enemies' drops), spends it as soon as an
/// upgrade is affordable, alternating the crowd and the weapon offer as the tip panel suggests, and gains a captive
/// every other level and a few idle roles per run; from PROFILE="levels,roleLevel,weaponLevel,roleCountLevel" when set.
/// </summary>
internal static class BenchProfile
{
    private static readonly int[] Default = [29, 3, 15, 12];

    private static int[] Values => Environment.GetEnvironmentVariable("PROFILE") is { Length: > 0 } text
        ? [.. text.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture))]
        : Default;

    public static void Apply(GameUser user)
    {
        var v = Values;
        user.roleCount = GameUser.roleMaxNumLimited;
        user.levels = v[0];
        user.roleLevel = v[1];
        user.weaponLevel = v[2];
        user.roleCountLevel = v[3];
        user.helpProgress = 1;
        if (Environment.GetEnvironmentVariable("NOMUSIC") == "1") user.music = false;
        GameUser.UpgradeParam();
    }

    public static string Describe()
    {
        var v = Values;
        var user = GameUser.Instance;
        return string.Create(CultureInfo.InvariantCulture,
            $"levels:{v[0]},roleLevel:{v[1]},weaponLevel:{v[2]},roleCountLevel:{v[3]},roleLife:{user.roleLife},rolePower:{user.rolePower}");
    }
}
