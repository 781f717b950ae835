using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Tools.Balance;

/// <summary>
/// The game's own prices and rewards, read from a loaded main scene: the upgrade price formula, the formation of each
/// level scaled for a crowd as the game scales it (its gold summed over its enemies), the idle-role table, the
/// role templates, and the tower catalogue in play order.
/// </summary>
internal sealed class GameEconomy : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Game.Game game;

    public Economy Economy { get; }

    public List<TowerInfo> Towers { get; } = new();

    public GameEconomy(int seed)
    {
        host = TowerRun.NewHost(seed);
        InitScript.InitAll();
        GameScenes.Register(host.Runtime);
        host.LoadScene(MainScene.BuildIndex);
        host.Step();
        game = Game.Game.mainGame!;
        var levels = game.levels!;
        var handMade = new List<Level>();
        levels.CollectHandMade(handMade);
        int count = handMade.Count + levels.randomLevels.Count;
        for (int k = 0; k < count; k++)
        {
            var template = k < handMade.Count ? handMade[k] : levels.randomLevels[k - handMade.Count];
            string name = template.name.StartsWith("level_", StringComparison.Ordinal) ? template.name[6..] : template.name;
            var enemies = game.enemies!;
            var formation = enemies.GetEnemyLevel(k % enemies.GetLevelNum())!;
            string shape = formation.gameObject.name;
            if (shape.StartsWith("formation_", StringComparison.Ordinal) && shape.Length > 13) shape = shape[13..];
            Towers.Add(new TowerInfo(k + 1, name, template.towerLen, k >= handMade.Count, shape, formation.rewardType == EnemyLevel.RewardType.ROLE));
        }
        Economy = new Economy(Price, Win, IdleRoles, game.player!.playerRoles[0].rolesPrefabs.Count);
    }

    /// <summary>The upgrade price after <paramref name="upgrades"/> upgrades, by the profile's formula.</summary>
    public static int Price(int upgrades)
    {
        var user = GameUser.Instance;
        var (r, w, c) = (user.roleLevel, user.weaponLevel, user.roleCountLevel);
        (user.roleLevel, user.weaponLevel, user.roleCountLevel) = (upgrades, 0, 0);
        int price = GameUser.GetUpgradeRoleLevelRequest();
        (user.roleLevel, user.weaponLevel, user.roleCountLevel) = (r, w, c);
        return price;
    }

    /// <summary>How many idle roles a run scatters for a crowd of <paramref name="roleCount"/>.</summary>
    public static int IdleRoles(int roleCount) => Level.IdleRoleCount(roleCount);

    private (int gold, bool roleReward) Win(int level, int roleCount)
    {
        var user = GameUser.Instance;
        var (l, rc) = (user.levels, user.roleCount);
        (user.levels, user.roleCount) = (level, roleCount);
        var formation = game.enemies!.CreateEnemyLevel(level);
        (user.levels, user.roleCount) = (l, rc);
        int gold = formation.enemyRows.Sum(row => row.enemyInfos.Sum(e => e.gold));
        return (gold, formation.rewardType == EnemyLevel.RewardType.ROLE);
    }

    public void Dispose() => TowerRun.Close(host);
}
