namespace SpireCrowd.Tools.Balance;

/// <summary>
/// The profiles a player reaches tower after tower: from a fresh profile, win each tower, bank its gold (four times it
/// with the triple gold), grow the crowd by the captive and the idle roles the win brings, then buy upgrades while the
/// gold covers the price, crowd and weapon in turn, crowd first, as the upgrade tip first offers.
/// </summary>
internal static class ProfileLadder
{
    public static List<Rung> Build(LadderKind kind, int towers, Economy economy)
    {
        int gold = 0, roleCount = 3, roleLevel = 0, weaponLevel = 0, roleCountLevel = 0;
        bool crowdNext = true;
        var rungs = new List<Rung>(towers);
        for (int level = 0; level < towers; level++)
        {
            rungs.Add(new Rung(level, gold, roleCount, roleLevel, weaponLevel, roleCountLevel, economy.Price(roleLevel + weaponLevel + roleCountLevel)));

            var (won, roleReward) = economy.Win(level, roleCount);
            gold += kind.TripleGold ? won * 4 : won;
            int idle = kind.CollectsIdleRoles ? economy.IdleRoles(roleCount) : 0;
            roleCount = SpireCrowd.Game.BattleRule.RoleCountAfterWin(roleCount, roleReward, idle, SpireCrowd.Game.GameUser.roleMaxNumLimited);

            for (int price = economy.Price(roleLevel + weaponLevel + roleCountLevel); gold >= price;
                 price = economy.Price(roleLevel + weaponLevel + roleCountLevel))
            {
                gold -= price;
                if (!crowdNext) weaponLevel++;
                else if (roleLevel < economy.RoleTemplates - 1) roleLevel++;
                else
                {
                    // As in the game: a bought role is stored even past the crowd's limit.
                    roleCountLevel++;
                    roleCount = SpireCrowd.Game.GameUser.Add(roleCount, 1, SpireCrowd.Game.GameUser.MinRoleCount, SpireCrowd.Game.GameUser.MaxRoleCount);
                }
                crowdNext = !crowdNext;
            }
        }
        return rungs;
    }
}
