namespace SpireCrowd.Game.Bench;

/// <summary>The player the benchmark plays as.</summary>
internal static class BenchProfile
{
    public static void Apply(GameUser user)
    {
        user.roleCount = GameUser.roleMaxNumLimited;
        user.levels = 3;
        user.helpProgress = 1;
    }

    public static string Describe() => "default";
}
