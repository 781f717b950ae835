namespace SpireCrowd.Game;

/// <summary>How many enemies still stand, shown from the battle's start until the crowd leaves the top.</summary>
public sealed class EnemyCounter : Component
{
    public Player? player;
    public GameObject? counterGo;
    public Text? countTxt;

    /// <summary>
    /// -1 means hidden; from 0 up it is the last count, so even 0 stays on screen until
    /// isClimbingTowerWin drops.
    /// </summary>
    [NonSerialized] public int shown = -1;

    protected override void LateUpdate()
    {
        if (!player || !counterGo) return;
        var crowd = player!;
        if (!crowd.isClimbingTowerWin) shown = -1;
        else if (crowd.isBattling || shown >= 0)
        {
            int left = StillFighting();
            if (left != shown && countTxt) countTxt!.text = left.ToString();
            shown = left;
        }
        bool visible = shown >= 0;
        if (counterGo!.activeSelf != visible) counterGo.SetActive(visible);
    }

    // Standing, not "still in the battle": a fallen enemy keeps the battle going while its gold drips, and counting
    // it would make the number climb back.
    private static int StillFighting()
    {
        var level = Game.CurrentLevel;
        if (!level) return 0;
        int n = 0;
        var enemies = level!.enmyRoles;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i] && enemies[i].mStatus == Role.Status.LIVE) n++;
        return n;
    }
}
