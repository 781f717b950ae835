namespace SpireCrowd.Game;

/// <summary>
/// Who is winning, at a glance: a bar filled from the left in the crowd counter's white over the enemies' red, by the crowd's
/// share of the fighting strength still standing on the battle floor. A side's strength is its standing life times its
/// standing power: each side wears the other's life down at its own power's pace, so the side with the larger product
/// outlasts the other, and the bar leans toward the side that will win. It eases toward the share, so each blow moves it
/// a little instead of making it jump, and it stays where the fight left it until the crowd leaves the top.
/// </summary>
public sealed class BattleTug : Component
{
    /// <summary>How quickly the bar follows the share, per second.</summary>
    public const float Ease = 5f;

    public Player? player;
    public Image? fill;

    /// <summary>The share shown, or -1 outside a battle.</summary>
    [NonSerialized] public float shown = -1f;

    /// <summary>The crowd's share of the strength of every role still standing on either side; one half when neither has any.</summary>
    public static float Share(IReadOnlyList<Role> crowd, IReadOnlyList<Role> enemies)
    {
        double own = Strength(crowd), other = Strength(enemies);
        double all = own + other;
        return all > 0.0 ? (float)(own / all) : 0.5f;
    }

    // In doubles: lives and powers of late levels run to 1e24, and their product would overflow a float.
    private static double Strength(IReadOnlyList<Role> roles)
    {
        double life = 0.0, power = 0.0;
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (!r || r.mStatus != Role.Status.LIVE || r.life <= 0f) continue;
            life += r.life;
            power += MathF.Max(0f, r.power);
        }
        return life * power;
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
