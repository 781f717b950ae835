namespace SpireCrowd.Game;

/// <summary>
/// The level strip of the start screen: one cell per level of the chapter (the enemy catalogue's group) that holds
/// the current level, the cells 100 units apart and centred. It fills itself when the start screen first shows.
/// </summary>
public sealed class LevelsProgress : Component
{
    public const float cellSpacing = 100f;

    public List<LevelsProgressSingle> singles = new();

    // Start runs after every creation and enable hook of the scene: the profile and the level are ready by then.
    protected override void Start() => OnInit();

    public void OnInit()
    {
        var enemies = Game.mainGame ? Game.mainGame!.enemies : null;
        int L = GameUser.Instance.levels;
        int n = 0, d = 0;
        if (enemies)
        {
            // Past the catalogue the formations start over, so the strip shows the chapter that is really played.
            int total = enemies!.GetLevelNum();
            int k = total > 0 ? L % total : 0;
            var group = total > 0 ? enemies.GetEnemyLevelGroup(k) : null;
            if (group)
            {
                d = enemies.GetEnemyLevelGroupDeltaIndex(k);
                n = group!.enemyList.Count;
            }
        }
        float x = (1 - n) * cellSpacing * 0.5f;
        for (int i = 0; i < singles.Count; i++)
        {
            var cell = singles[i];
            if (!cell) continue;
            if (i < n)
            {
                cell.gameObject.SetActive(true);
                cell.OnInit(L - d + i, i == n - 1, new Vec3(x, 0f, 0f));
                x += cellSpacing;
            }
            else cell.gameObject.SetActive(false);
        }
    }
}
