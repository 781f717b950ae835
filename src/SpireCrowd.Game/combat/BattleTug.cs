namespace SpireCrowd.Game;

/// <summary>
/// Who is winning, at a glance: a bar filled from the left in the crowd counter's white over the enemies' red, a tug of
/// war between what each side still has of the life it brought to the fight. It stands in the middle as the battle
/// begins and leans toward the side losing less, so a big crowd wearing down a few strong enemies shows winning as it
/// does, whatever their lives and blows are worth (a thrown enemy is gone whatever its life). It eases toward the
/// balance, so each blow moves it a little instead of making it jump, and it stays where the fight left it until the
/// crowd leaves the top.
/// </summary>
public sealed class BattleTug : Component
{
    /// <summary>How quickly the bar follows the balance, per second.</summary>
    public const float Ease = 5f;

    public Player? player;
    public Image? fill;

    /// <summary>The balance shown, or -1 outside a battle.</summary>
    [NonSerialized] public float shown = -1f;

    /// <summary>Life standing on each side as the battle began.</summary>
    [NonSerialized] public double crowdAtStart, enemiesAtStart;

    [NonSerialized] private bool battling;

    /// <summary>The crowd's pull: its share of life kept against the enemies', each a fraction of its start; one half when both are spent.</summary>
    public static float Share(double crowdKept, double enemiesKept)
    {
        double all = crowdKept + enemiesKept;
        return all > 0.0 ? (float)(crowdKept / all) : 0.5f;
    }

    /// <summary>The life of the roles still standing (in doubles: the last levels' lives run to 1e24 a role).</summary>
    public static double Standing(IReadOnlyList<Role> roles)
    {
        double life = 0.0;
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (r && r.mStatus == Role.Status.LIVE && r.life > 0f) life += r.life;
        }
        return life;
    }

    /// <summary>The balance now: each side's standing life as a fraction of its start.</summary>
    public float Balance(IReadOnlyList<Role> crowd, IReadOnlyList<Role> enemies) =>
        Share(Kept(Standing(crowd), crowdAtStart), Kept(Standing(enemies), enemiesAtStart));

    private static double Kept(double now, double start) => start > 0.0 ? now / start : 0.0;

    protected override void LateUpdate()
    {
        if (!player || !fill) return;
        var crowd = player!;
        if (!crowd.isClimbingTowerWin)
        {
            shown = -1f;
            battling = false;
            return;
        }
        var game = Game.mainGame;
        var level = game && game!.levels ? game.levels!.nowLevel : null;
        if (!level) return;
        var enemies = level!.enmyRoles;
        if (crowd.isBattling && !battling)
        {
            // A fight (or the next one after a revival) starts even.
            crowdAtStart = Standing(crowd.activeRoles);
            enemiesAtStart = Standing(enemies);
            shown = -1f;
        }
        battling = crowd.isBattling;
        if (!battling && shown < 0f) return;
        float balance = Balance(crowd.activeRoles, enemies);
        shown = shown < 0f ? balance : shown + (balance - shown) * MathF.Min(1f, Ease * Time.deltaTime);
        fill!.fillAmount = shown;
    }
}
