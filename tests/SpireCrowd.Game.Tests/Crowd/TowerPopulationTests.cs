/*
 * Builds crowd scenes through CrowdScene and checks where the level stands its roles, turning
 * layers and column angles into world positions. The first two tests read the level as it is right
 * after construction, with enemies and captive already placed. The last two lay danger blocks
 * first and then call Start, because the idle roles are scattered at that moment around whatever
 * blocks exist. Each test disposes its own scene, and a saved battle is handed over through the
 * shared GameUser instance.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Crowd;

/// <summary>The enemy formation stood on the pillar, the captive reward role, and the idle roles scattered at the start.</summary>
public sealed class TowerPopulationTests
{
    /// <summary>
    /// World height of one tower layer, so a height in layers times SH gives the expected Y: the
    /// floor of a 12-layer tower is 13.01 × 0.42 = 5.4642.
    /// </summary>
    private const float SH = 0.42f;

    // Rows of 1, 4 and 6: the slot numbers e of each entry (angle (e - 0.5) × 10) and the rows' distances.
    private static readonly float[][] Slots =
    [
        [0f],
        [18f, 27f, 0f, 9f],
        [22.5f, 28.5f, 34.5f, 4.5f, 10.5f, 16.5f],
    ];

    /// <summary>
    /// Takes at most three rows, since it indexes Slots for the row lengths; zero rows gives an
    /// empty save. Every entry gets maximum life 9 and a life of 3 + i + j, so entry (2, 1) has 6
    /// and a mix-up between neighbours shows. Entry (1, 2) gets life 0, which marks it as dead.
    /// </summary>
    private static EnemyLevelForSave SavedCopy(int rows)
    {
        var save = new EnemyLevelForSave();
        for (int i = 0; i < rows; i++)
        {
            var row = new EnemyRow();
            for (int j = 0; j < Slots[i].Length; j++)
                row.enemyInfos.Add(new EnemyInfo(null, 9f, (i, j) == (1, 2) ? 0f : 3f + i + j, 1f, 1, 0f));
            save.enemyRows.Add(row);
        }
        return save;
    }

    [Theory]
    [InlineData(0)]  // no battle to resume
    [InlineData(3)]  // a lost battle: entry (1, 2) died, the rest come back with their saved life
    [InlineData(2)]  // a saved copy with fewer rows places none of the extra rows
    public void EnemiesStandAtTheirRowsAnglesAndDistances(int savedRows)
    {
        // The formation's row lengths must match Slots (1, 4 and 6), because the loops below index
        // both with the same i and j. The callback stores the saved battle in time for the level
        // to use it when placing enemies.
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, formation = [[10], [0, 1, 2, 3], [0, 0, 1, 1, 2, 2]] },
            s => GameUser.Instance.lastEnemyLevel = SavedCopy(savedRows));
        var level = scene.Level;
        float floor = (12 + 1.01f) * SH;
        // ToDictionary throws on a repeated key, so two roles claiming the same formation entry
        // fail the test here.
        var placed = level.enmyRoles.ToDictionary(r => (r.enemyPos.x, r.enemyPos.y));
        var formation = level.enemyLevel!.enemyRows;

        for (int i = 0; i < 3; i++)
            for (int j = 0; j < Slots[i].Length; j++)
            {
                // With three saved rows 10 of the 11 entries are expected, with two saved rows 4,
                // and without a save all 11.
                bool expected = savedRows == 0 || (i < savedRows && (i, j) != (1, 2));
                Assert.Equal(expected, placed.ContainsKey((i, j)));
                if (!expected) continue;
                var role = placed[(i, j)];
                // Slot 18 gives (18 - 0.5) × 10 = 175 degrees, and slot 0 gives -5, which is why
                // the rotation check below wraps to 355. Row 0 has distance 0, so the boss stands
                // on the tower's axis and only its facing depends on the slot.
                float angle = (Slots[i][j] - 0.5f) * 10f;
                float distance = Role.radiusLen * 0.15f * i;
                float rad = angle * Rotations.Deg2Rad;
                var p = role.transform.position;
                Assert.Equal(MathF.Sin(rad) * distance, p.X, 3);
                Assert.Equal(MathF.Cos(rad) * distance, p.Z, 3);
                Assert.Equal(floor, p.Y, 4);
                Assert.Equal(Rotations.Wrap360(angle), role.transform.eulerAngles.Y, 2);
                Assert.True(role.isEnemy);
                Assert.True(role.battleMode);
                Assert.Equal("enemy_role", role.gameObject.name);
                var info = formation[i].enemyInfos[j];
                Assert.Equal(savedRows == 0 ? info.nowLife : 3f + i + j, role.life);
                Assert.Equal(info.gold, role.gold);
                Assert.Equal(info.power, role.power);
            }

        // The boss in front carries a life bar up to its saved or fresh maximum; nobody else does.
        var bars = scene.Game.lifeProgress!.transform.parent!.GetComponentsInChildren<LifeProgress>(true)
            .Where(b => b != scene.Game.lifeProgress).ToList();
        // The search includes inactive bars and leaves out the game's own lifeProgress, which sits
        // under the same parent.
        var bar = Assert.Single(bars);
        Assert.Same(placed[(0, 0)], bar.nowRole);
        Assert.Equal(savedRows > 0 ? 9f : formation[0].enemyInfos[0].maxLife, bar.maxLife);
    }

    /// <summary>
    /// The added layers count towards nowAddLen: 13.01 without a reward, 15.01 with a captive. The
    /// enemies' floor stays at 13.01 layers in both cases, so the captive ends up two layers above
    /// them.
    /// </summary>
    [Theory]
    [InlineData(EnemyLevel.RewardType.NONE, 1.01f, true)]
    [InlineData(EnemyLevel.RewardType.ROLE, 3.01f, true)]
    // Without a pillar model nothing is stacked, but the heights count the tower all the same.
    [InlineData(EnemyLevel.RewardType.NONE, 1.01f, false)]
    [InlineData(EnemyLevel.RewardType.ROLE, 3.01f, false)]
    public void ARoleRewardRaisesAPoleWithTheCaptiveOnTop(EnemyLevel.RewardType reward, float added, bool pillar)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 12, reward = reward, pillar = pillar });
        var level = scene.Level;
        Assert.Equal(12 + added, level.nowAddLen, 4);
        Assert.Equal((12 + 1.01f) * SH, level.enmyRoles.Single().transform.position.Y, 4);
        if (reward == EnemyLevel.RewardType.NONE)
        {
            Assert.Null(level.waitRewardRole);
            return;
        }
        var captive = level.waitRewardRole!;
        Assert.Equal(Role.Status.BE_CATCHED, captive.mStatus);
        Assert.Equal("player_role", captive.gameObject.name);
        // Zero X and Z put the captive on the tower's axis, at 15.01 × 0.42 = 6.3042.
        Assert.Equal(new Vec3(0f, (12 + 3.01f) * SH, 0f), captive.transform.position);
        Assert.Equal(Vec3.Zero, captive.roleStandGo!.transform.localPosition);
    }

    /// <summary>
    /// The cases sit on both sides of each threshold: 4 idle roles at 7, 3 from 8 to 15, 2 from 16
    /// to 30, and 1 at 31. The role count doubles as the seed, so a failing case can be repeated.
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(8, 3)]
    [InlineData(15, 3)]
    [InlineData(16, 2)]
    [InlineData(30, 2)]
    [InlineData(31, 1)]
    public void TheStartScattersFewerIdleRolesForABiggerCrowd(int roleCount, int expected)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = 24, roleCount = roleCount, seed = roleCount });
        var level = scene.Level;
        // Two columns already hold tower blocks: no idle role may stand under or among them.
        for (int h = 0; h < 24; h++) scene.Danger(h, 5);
        // This single block rules out layers 17 to 21 in column 6: a role at 17 needs three free
        // layers above it, up to 20, and a role at 21 would have the block as its stair.
        scene.Danger(20, 6);
        scene.Start();

        var idle = CrowdScene.Children(level.transform).Select(t => t.GetComponent<Role>())
            .Where(r => r && r!.gameObject.name == "player_role" && r.mStatus == Role.Status.HOLD).Select(r => r!).ToList();
        Assert.Equal(expected, idle.Count);
        var places = new List<(int a, int r)>();
        foreach (var role in idle)
        {
            var t = role.transform;
            int a = (int)MathF.Round(t.localPosition.Y / SH);
            // Inverts the angle (r - 0.5) × 10 back to a column; 355 degrees gives 36, which the
            // modulo turns into column 0.
            int r = (int)MathF.Round(t.localEulerAngles.Y / 10f + 0.5f) % 36;
            Assert.Equal(a * SH, t.localPosition.Y, 4);
            // The highest place is layer 20, which leaves 21, 22 and 23 free above it in a tower
            // of 24.
            Assert.InRange(a, 16, 24 - 4);
            Assert.NotEqual(5, r);
            Assert.False(r == 6 && a >= 17 && a <= 21, $"idle role at ({a}, {r}) next to the block at (20, 6)");
            var under = level.getBlock(a - 1, r);
            Assert.True(under && !under!.isDanger, $"no stair under the idle role at ({a}, {r})");
            // The signed difference makes this depend on the order of the children: a later role
            // must be 3 layers above an earlier one or 5 below. Within layers 16 to 20 only the
            // first can hold, for example 16 and then 19.
            foreach (var (pa, pr) in places)
                if (pr == r) Assert.True(a - pa >= 3 || a - pa <= -5, $"idle roles at {pa} and {a} in column {r}");
            places.Add((a, r));
        }
        Assert.Equal(Player.Status.RUN, scene.Player.mStatus);
    }

    [Theory]
    [InlineData(12, false)]  // too short: no layer from 16 up leaves three free above
    [InlineData(24, true)]   // every place taken
    public void ATowerWithoutRoomStartsTheRunWithoutIdleRoles(int towerLen, bool fill)
    {
        using var scene = new CrowdScene(new CrowdOptions { towerLen = towerLen });
        if (fill)
            for (int h = 15; h < towerLen; h++)
                for (int r = 0; r < 36; r += 2) scene.Danger(h, r);
        // Odd columns get blocks at 15, 17, 19 and so on, so no free gap is taller than one layer,
        // while the even columns are solid from 15 up.
        if (fill)
            for (int h = 15; h < towerLen; h += 2)
                for (int r = 1; r < 36; r += 2) scene.Danger(h, r);
        scene.Start();
        Assert.DoesNotContain(CrowdScene.Children(scene.Level.transform), t => t.gameObject.name == "player_role");
        Assert.Equal(Player.Status.RUN, scene.Player.mStatus);
    }
}
