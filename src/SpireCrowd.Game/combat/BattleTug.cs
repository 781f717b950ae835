namespace SpireCrowd.Game;

/// <summary>
/// Who is winning, at a glance: a bar filled from the left in the crowd counter's white over the enemies' red, by the crowd's
/// share of the life still standing on the battle floor. It eases toward the share, so each blow moves it a little
/// instead of making it jump, and it stays where the fight left it until the crowd leaves the top.
/// </summary>
public sealed class BattleTug : Component
{
    /// <summary>How quickly the bar follows the share, per second.</summary>
    public const float Ease = 5f;

    public Player? player;
    public Image? fill;

    /// <summary>The share shown, or -1 outside a battle.</summary>
    [NonSerialized] public float shown = -1f;

    /// <summary>The crowd's share of the life of every role still standing on either side; one half when none stands.</summary>
    public static float Share(IReadOnlyList<Role> crowd, IReadOnlyList<Role> enemies)
    {
        float own = Standing(crowd), other = Standing(enemies);
        float all = own + other;
        return all > 0f ? own / all : 0.5f;
    }

    private static float Standing(IReadOnlyList<Role> roles)
    {
        float sum = 0f;
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (r && r.mStatus == Role.Status.LIVE && r.life > 0f) sum += r.life;
        }
        return sum;
    }

    protected override void LateUpdate()
    {
        if (!player || !fill) return;
        var crowd = player!;
        if (!crowd.isClimbingTowerWin)
        {
            shown = -1f;
            return;
        }
        if (!crowd.isBattling && shown < 0f) return;
        var game = Game.mainGame;
        var level = game && game!.levels ? game.levels!.nowLevel : null;
        if (!level) return;
        float share = Share(crowd.activeRoles, level!.enmyRoles);
        // The first frame of the fight shows its balance at once; later ones ease toward it.
        shown = shown < 0f ? share : shown + (share - shown) * MathF.Min(1f, Ease * Time.deltaTime);
        fill!.fillAmount = shown;
    }
}
