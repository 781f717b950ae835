/*
 * Covers how a formation is found by its running number across groups, and how CreateEnemyLevel
 * turns it into a copy with life, power and gold scaled for a level. A case builds a small
 * catalogue through Formation and Catalogue, sets the level, role count or fail count in static
 * state, then reads the EnemyInfo values of the copy. The constructor resets that state and seeds
 * the random numbers, and Dispose resets it again. Expected values are worked out by hand, as
 * ranges where a random factor enters.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>The formation catalogue: lookups across groups, reward roles, and the scaled copies built for a level.</summary>
public sealed class EnemyFormationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject normal;
    private readonly GameObject boss;

    public EnemyFormationTests()
    {
        GameUser.ResetForTests();
        Enemies.ResetForTests();
        Rand.InitState(99);
        var templates = new GameObject("templates");
        templates.SetActive(false);
        normal = Template("grunt", false, templates.transform);
        boss = Template("ogre", true, templates.transform);
    }

    public void Dispose()
    {
        host.Dispose();
        GameUser.ResetForTests();
        Enemies.ResetForTests();
    }

    private static GameObject Template(string name, bool isBoss, Transform parent)
    {
        var go = new GameObject(name);
        // Parented before Role is added, so the component lands on an object that is already
        // inactive in the hierarchy.
        go.transform.SetParent(parent, false);
        go.AddComponent<Role>().isBoss = isBoss;
        return go;
    }

    /// <summary>A formation written as rows of 'n' (normal) and 'B' (boss), e.g. "B nnnn".</summary>
    private EnemyLevel Formation(string rows, EnemyLevel.RewardType reward = EnemyLevel.RewardType.NONE)
    {
        var f = new GameObject("formation").AddComponent<EnemyLevel>();
        f.rewardType = reward;
        foreach (var row in rows.Split(' '))
        {
            var r = new EnemyRow();
            // Any letter but 'B' gives a normal enemy. The last argument becomes addDegree, 0, 15,
            // 30 and so on along the row; the copy test reads back the 15 of a second enemy.
            for (int i = 0; i < row.Length; i++) r.enemyInfos.Add(new EnemyInfo(row[i] == 'B' ? boss : normal, 0f, 0f, 0f, 1, 15f * i));
            f.enemyRows.Add(r);
        }
        return f;
    }

    /// <summary>
    /// Groups and formations keep the order of the arguments, which the running numbers depend on.
    /// </summary>
    private static Enemies Catalogue(params EnemyLevel[][] groups)
    {
        var enemies = new GameObject("enemies").AddComponent<Enemies>();
        foreach (var list in groups)
        {
            var group = new GameObject("group").AddComponent<EnemyLevelGroup>();
            group.enemyList.AddRange(list);
            enemies.enemyGroups.Add(group);
        }
        return enemies;
    }

    /// <summary>Groups of 3, 2 and 5 formations; formation k has k + 1 normal enemies in one row, and 2 and 6 free a role.</summary>
    private Enemies Ten(out List<EnemyLevel> all)
    {
        all = Enumerable.Range(0, 10)
            .Select(k => Formation(new string('n', k + 1), k is 2 or 6 ? EnemyLevel.RewardType.ROLE : EnemyLevel.RewardType.NONE)).ToList();
        // The groups hold formations 0 to 2, 3 to 4 and 5 to 9, so the borders to test lie at 3
        // and 5.
        return Catalogue(all.Take(3).ToArray(), all.Skip(3).Take(2).ToArray(), all.Skip(5).ToArray());
    }

    /// <summary>
    /// Index 4 passes the 3 formations of group 0 and is second in group 1, so its delta is 1.
    /// Index 9 passes 3 + 2 and has delta 4 in group 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(3, 1, 0)]
    [InlineData(4, 1, 1)]
    [InlineData(9, 2, 4)]
    public void Formations_are_numbered_group_after_group(int index, int group, int delta)
    {
        var enemies = Ten(out var all);

        Assert.Equal(10, enemies.GetLevelNum());
        Assert.Same(all[index], enemies.GetEnemyLevel(index));
        Assert.Same(enemies.enemyGroups[group], enemies.GetEnemyLevelGroup(index));
        Assert.Equal(delta, enemies.GetEnemyLevelGroupDeltaIndex(index));
        Assert.Same(all[index], enemies.enemyGroups[group].GetEnemyLevel(delta));
    }

    [Fact]
    public void Lookups_past_the_catalogue_find_nothing_and_reward_roles_count_only_earlier_formations()
    {
        var enemies = Ten(out _);

        Assert.Null(enemies.GetEnemyLevel(10));
        Assert.Null(enemies.GetEnemyLevelGroup(10));
        Assert.Equal(-1, enemies.GetEnemyLevelGroupDeltaIndex(10));
        // Formations 2 and 6 free a role, so the count rises at 3 and at 7, one place after each.
        // Indexes 10 and 11 lie past the end and keep the total of 2.
        Assert.Equal([0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 2], Enumerable.Range(0, 12).Select(enemies.GetEnemyRewardRoleCount));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]   // past the end the catalogue starts again
    [InlineData(23, 3)]
    public void A_level_number_past_the_catalogue_wraps_round_to_its_start(int level, int formation)
    {
        var enemies = Ten(out _);

        var f = enemies.CreateEnemyLevel(level);

        // Formation k has k + 1 enemies in its only row, so the row's length tells which one was
        // copied: level 23 gives formation 3 and 4 enemies.
        Assert.Equal(formation + 1, f.enemyRows[0].enemyInfos.Count);
    }

    [Fact]
    public void A_test_index_fixes_the_formation_and_a_crowd_at_its_limit_is_offered_no_captive()
    {
        var enemies = Ten(out _);
        // testIndex wins over the argument: level 0 alone would pick formation 0, which has no
        // reward.
        enemies.testIndex = 6;
        Assert.Equal(EnemyLevel.RewardType.ROLE, enemies.CreateEnemyLevel(0).rewardType);

        GameUser.Instance.roleCount = GameUser.roleMaxNumLimited;
        Assert.Equal(EnemyLevel.RewardType.NONE, enemies.CreateEnemyLevel(0).rewardType);
        // The catalogue's own entry keeps its reward, so the captive is withdrawn from the copy
        // alone.
        Assert.Equal(EnemyLevel.RewardType.ROLE, enemies.GetEnemyLevel(6)!.rewardType);
    }

    // levels 20 and 30 roles: power budget (30 / 15 + 20)^2 × 30 = 14520, gold budget min(23, 50) = 23.
    [Theory]
    [InlineData("nnnn", 0, 5, 0f, 3630f)]        // no boss: the whole budget split over the normal enemies
    [InlineData("B nnnn", 16, 1, 7260f, 1815f)]  // one boss with escorts: half the power each way, 70 % of the gold to the boss
    [InlineData("BB nnn", 8, 2, 3630f, 2420f)]
    [InlineData("B", 23, 0, 14520f, 0f)]         // a lone boss takes everything
    [InlineData("BB", 11, 0, 7260f, 0f)]
    public void The_budgets_are_split_between_bosses_and_the_rest(string rows, int bossGold, int normalGold, float bossBase, float normalBase)
    {
        // Gold is cut to whole coins, so the shares may not add up to the budget. For "BB nnn", 70
        // % of 23 is about 16, or 8 for each boss, and the remaining 7 or so gives 2 to each of
        // three: 22 in all.
        GameUser.Instance.levels = 20;
        GameUser.Instance.roleCount = 30;
        var enemies = Catalogue([Formation(rows)]);

        var f = enemies.CreateEnemyLevel(0);

        // Only a single boss counts as lone; "BB" has no escorts either, but its bosses keep the
        // lower life range.
        bool lone = rows == "B";
        foreach (var info in f.enemyRows.SelectMany(r => r.enemyInfos))
        {
            bool isBoss = info.rolePrefab == boss;
            float baseValue = isBoss ? bossBase : normalBase;
            Assert.Equal(isBoss ? bossGold : normalGold, info.gold);
            // Life is the base times a random factor, so a lone boss gets 14520 to 21780. The
            // slack of 0.01 absorbs float rounding.
            var (lo, hi) = isBoss ? (lone ? (1f, 1.5f) : (0.5f, 0.9f)) : (0.2f, 0.7f);
            Assert.InRange(info.maxLife, baseValue * lo - 0.01f, baseValue * hi + 0.01f);
            Assert.Equal(info.maxLife, info.nowLife);
            // Power has its own factor on 0.4 of the base: an escorted boss gets 0.4 × 7260 × 0.4
            // = 1161.6 up to 2323.2.
            var (qlo, qhi) = isBoss ? (0.4f, 0.8f) : (0.2f, 0.5f);
            Assert.InRange(info.power, 0.4f * baseValue * qlo - 0.01f, 0.4f * baseValue * qhi + 0.01f);
        }
    }

    [Theory]
    [InlineData("B nnnn", 0.3f, 0.2f)]
    [InlineData("B", 0.5f, 0f)]
    public void Each_failure_takes_a_share_of_the_base_off_every_life_and_leaves_damage_and_gold(string rows, float bossShare, float normalShare)
    {
        GameUser.Instance.levels = 20;
        GameUser.Instance.roleCount = 30;
        var enemies = Catalogue([Formation(rows)]);
        float bossBase = rows == "B" ? 14520f : 7260f;
        const float normalBase = 1815f;

        // Seeded alike before both builds, so fresh and failed draw the same factors and differ
        // only through the fail count.
        Rand.InitState(7);
        var fresh = enemies.CreateEnemyLevel(0).enemyRows.SelectMany(r => r.enemyInfos).ToList();
        Enemies.gameFailCount = 2;
        Rand.InitState(7);
        var failed = enemies.CreateEnemyLevel(0).enemyRows.SelectMany(r => r.enemyInfos).ToList();
        // No new seed is needed: forty failures take off more than the highest possible life, so
        // any draw ends at the floor of 1.
        Enemies.gameFailCount = 40;
        var beaten = enemies.CreateEnemyLevel(0).enemyRows.SelectMany(r => r.enemyInfos).ToList();

        for (int i = 0; i < fresh.Count; i++)
        {
            bool isBoss = fresh[i].rolePrefab == boss;
            // Two failures take 2 × 0.3 × 7260 = 4356 off an escorted boss. Its life starts
            // between 3630 and 6534, so the floor of 1 can apply here as well.
            float cut = 2 * (isBoss ? bossShare * bossBase : normalShare * normalBase);
            Assert.Equal(MathF.Max(1f, fresh[i].maxLife - cut), failed[i].maxLife, 0.5f);
            Assert.Equal((fresh[i].power, fresh[i].gold), (failed[i].power, failed[i].gold));
            Assert.Equal(1f, beaten[i].nowLife);
        }
    }

    /// <summary>
    /// Counted from 0, formations 4 and 10 carry the bonus, while 5 and 0 pay the plain 10.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 15)]   // formation 4 of 6: half as much gold again, truncated (10 × 1.5)
    [InlineData(6, 5, 10)]
    [InlineData(4, 4, 10)]   // level 4 of a catalogue of 4 plays formation 0: the bonus follows the formation, not the level
    [InlineData(12, 10, 15)]
    public void Every_sixth_formation_from_the_fifth_pays_half_as_much_gold_again(int formations, int level, int gold)
    {
        GameUser.Instance.levels = 7;   // gold budget 10
        // A single enemy per formation receives the whole gold budget, so the bonus can be read
        // from it directly.
        var enemies = Catalogue(Enumerable.Range(0, formations).Select(_ => Formation("n")).ToArray());

        Assert.Equal(gold, enemies.CreateEnemyLevel(level).enemyRows[0].enemyInfos[0].gold);
    }

    [Fact]
    public void Small_shares_are_raised_to_one_life_one_gold_and_the_least_damage()
    {
        // levels 0 and 3 roles: power (0.2 + 0)^2 → 1 × 3 = 3, gold 3, shared by 12 enemies.
        var enemies = Catalogue([Formation("nnnn nnnn nnnn")]);

        // Each enemy's base is 3 / 12 = 0.25, so life would be at most 0.175 and power at most
        // 0.05 before they are raised to 1 and 0.4.
        var infos = enemies.CreateEnemyLevel(0).enemyRows.SelectMany(r => r.enemyInfos).ToList();

        Assert.All(infos, i => Assert.Equal((1f, 1f, 1, 0.4f), (i.maxLife, i.nowLife, i.gold, i.power)));
        // The minimum wins over the budget: twelve enemies pay 12 gold where the level's reward is
        // 3.
        Assert.True(infos.Sum(i => i.gold) > GameUser.GetLevelRewardGold());
    }

    [Fact]
    public void A_scaled_copy_and_a_saved_copy_are_independent_of_the_catalogue_but_share_its_templates()
    {
        var source = Formation("B nn", EnemyLevel.RewardType.ROLE);
        source.enemyRows[1].enemyInfos[1].nowLife = 5f;
        var enemies = Catalogue([source]);

        var copy = enemies.CreateEnemyLevel(0);
        // Changing a value checks that the infos were copied, and clearing the row checks that its
        // list was.
        copy.enemyRows[1].enemyInfos[1].nowLife = 0f;
        copy.enemyRows[1].enemyInfos.Clear();
        var saved = source.CopyForSave();
        saved.enemyRows[0].enemyInfos[0].nowLife = -3f;
        // Taken after both other copies were edited, so the values read from it also show that the
        // source is unchanged.
        var plain = source.Copy();

        Assert.Equal(5f, source.enemyRows[1].enemyInfos[1].nowLife);
        Assert.Equal(2, source.enemyRows[1].enemyInfos.Count);
        Assert.Equal(0f, source.enemyRows[0].enemyInfos[0].nowLife);
        Assert.Same(boss, copy.enemyRows[0].enemyInfos[0].rolePrefab);
        Assert.Equal(15f, plain.enemyRows[1].enemyInfos[1].addDegree);
        Assert.Equal(EnemyLevel.RewardType.ROLE, plain.rewardType);
        Assert.Equal(5f, plain.enemyRows[1].enemyInfos[1].nowLife);
        // The copies are records: they belong to no scene object.
        Assert.Null(copy.gameObject);
    }
}
