namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>The ladder of profiles a player reaches, at the game's own upgrade prices.</summary>
public sealed class ProfileLadderTests
{
    // Winning level L pays L + 3 gold; even levels also free a captive role.
    private static Economy Table(int templates) =>
        new(GameEconomy.Price, (level, _) => (level + 3, level % 2 == 0), GameEconomy.IdleRoles, templates);

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(9, 20)]
    [InlineData(98, 198)]
    [InlineData(99, 200)]
    [InlineData(400, 200)]
    public void The_price_is_the_game_s_for_the_upgrades_bought(int upgrades, int price) =>
        Assert.Equal(price, GameEconomy.Price(upgrades));

    // level, gold, crowd, role level, weapon level, crowd upgrades, price of the next upgrade
    [Theory]
    [InlineData("casual", 4, 0, 0, 3, 0, 0, 0, 2)]
    [InlineData("casual", 4, 1, 1, 4, 1, 0, 0, 4)]    // 3 gold bought a stronger role; the captive joined
    [InlineData("casual", 4, 2, 1, 4, 1, 1, 0, 6)]    // then the weapon, in turn
    [InlineData("casual", 4, 3, 0, 5, 2, 1, 0, 8)]
    [InlineData("keen", 4, 1, 1, 8, 1, 0, 0, 4)]      // four idle roles join a crowd of 3
    [InlineData("keen", 4, 2, 1, 11, 1, 1, 0, 6)]     // three join a crowd of 8
    [InlineData("video", 4, 1, 0, 8, 2, 1, 0, 8)]     // 12 gold: three upgrades at 2, 4 and 6
    [InlineData("video", 4, 2, 8, 11, 2, 2, 0, 10)]   // 16 gold: one at 8, 8 kept for the next at 10
    [InlineData("video", 2, 1, 0, 9, 1, 1, 1, 8)]     // with two templates the third upgrade adds a role
    public void Each_rung_is_what_the_wins_before_it_bought(string kind, int templates, int level, int gold, int crowd, int role, int weapon, int crowdUps, int price)
    {
        var rung = ProfileLadder.Build(LadderKind.Named(kind), level + 1, Table(templates))[level];

        Assert.Equal(new Rung(level, gold, crowd, role, weapon, crowdUps, price), rung);
    }

    [Fact]
    public void From_its_limit_on_the_crowd_grows_only_by_the_roles_bought()
    {
        const int limit = Game.GameUser.roleMaxNumLimited;
        var economy = new Economy(GameEconomy.Price, (_, _) => (1000, true), _ => 4, 4);

        var rungs = ProfileLadder.Build(LadderKind.Named("video"), 40, economy);

        Assert.True(rungs[^1].RoleCount > limit + 10, $"crowd {rungs[^1].RoleCount}");
        for (int i = 1; i < rungs.Count; i++)
        {
            var (before, after) = (rungs[i - 1], rungs[i]);
            int bought = after.RoleCountLevel - before.RoleCountLevel;
            // Below the limit the captive and the idle roles join too; from it on no win adds a role.
            if (before.RoleCount >= limit) Assert.Equal(before.RoleCount + bought, after.RoleCount);
            else Assert.True(after.RoleCount > before.RoleCount + bought);
        }
        Assert.Equal(rungs.Select(r => r.Upgrades).Order(), rungs.Select(r => r.Upgrades));
    }
}
