/*
 * Loads shipped levels through FlowHost and compares where roles stand with positions worked out
 * independently in the tests. One test checks the enemy formation against listed slots; the other
 * scatters idle roles repeatedly and checks each against a copy of the grid taken just before.
 * LoadLevel supplies the tower for both, while AngleGap and PlaceOf translate between angles and
 * slots.
 */
using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.World;

/// <summary>The shipped towers and enemy catalogue populated through the real main scene.</summary>
public sealed class ShippedPopulationTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// The level number has to be set on the user between StartUp and Load, because Load builds the
    /// tower for the level it finds there.
    /// </summary>
    private Level LoadLevel(int levelNumber)
    {
        var user = flow.StartUp();
        user.levels = levelNumber;
        var game = flow.Load();
        return game.levels!.nowLevel!;
    }

    /// <summary>
    /// Smallest distance between two angles, from 0 to 180. Adding 540 keeps the value positive
    /// when the difference is negative: 5 against 355 gives -350, then 190, then 10.
    /// </summary>
    private static float AngleGap(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Theory]
    // the level number, the formation's row sizes, and each row's slots e (angle (e - 0.5) × 10): entry j of a row
    // of n sits (36 × j) div n slots on, and each row is turned by half of (36 div n) of every earlier row
    [InlineData(3, new[] { 2, 4, 4 }, "0 18|9 18 27 0|13.5 22.5 31.5 4.5")]
    [InlineData(23, new[] { 5, 7, 15 }, "0 7 14 21 28|3.5 8.5 13.5 18.5 23.5 28.5 33.5|6 8 10 13 15 18 20 22 25 27 30 32 34 1 3")]
    public void Rows_that_do_not_divide_the_ring_are_spaced_by_whole_slots(int levelNumber, int[] rowSizes, string slots)
    {
        var level = LoadLevel(levelNumber);
        var rows = level.enemyLevel!.enemyRows;
        Assert.Equal(rowSizes, rows.Select(r => r.enemyInfos.Count));
        // In level 3 the last row is turned by 9 + 4.5 = 13.5 slots; its entry 3 lies 27 slots on,
        // at 40.5, which wraps to 4.5. The invariant culture keeps the decimal point readable on
        // any machine.
        var expected = slots.Split('|').Select(r => r.Split(' ').Select(e => float.Parse(e, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();

        Assert.Equal(rowSizes.Sum(), level.enmyRoles.Count);
        foreach (var role in level.enmyRoles)
        {
            var (i, j) = (role.enemyPos.x, role.enemyPos.y);
            float theta = (expected[i][j] - 0.5f) * Levels.StepRot;
            // An enemy's yaw includes its own addDegree, which is taken off to leave the angle of
            // its slot.
            float yaw = role.transform.localEulerAngles.Y - rows[i].enemyInfos[j].addDegree;
            Assert.True(AngleGap(theta, yaw) < 0.05f, $"enemy ({i}, {j}) faces {yaw}, not {theta}");
            var p = role.transform.localPosition;
            float distance = Role.radiusLen * 0.15f * i;
            Assert.Equal(distance, MathF.Sqrt(p.X * p.X + p.Z * p.Z), 3);
            // Row 0 stands on the tower's axis at distance 0, where a heading has no meaning.
            if (i > 0)
            {
                // X comes before Z so that the angle runs from +Z towards +X, the same way as yaw.
                float heading = MathF.Atan2(p.X, p.Z) * Rotations.Rad2Deg;
                Assert.True(AngleGap(theta, heading) < 0.05f, $"enemy ({i}, {j}) stands at {heading}, not {theta}");
            }
        }
    }

    /// <summary>Layer and slot of an idle role, from its root's height and turn.</summary>
    private static (int layer, int slot) PlaceOf(Role role)
    {
        var t = role.transform;
        int layer = (int)MathF.Round(t.localPosition.Y / Levels.StepHigh);
        // Inverts the angle (slot - 0.5) × 10: a yaw of 35 gives 4, and 355 gives 36, which wraps
        // to 0. The second modulo brings negative results into 0 to 35.
        int slot = ((int)MathF.Round(t.localEulerAngles.Y / Levels.StepRot + 0.5f) % 36 + 36) % 36;
        return (layer, slot);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    public void An_idle_role_stands_only_where_its_column_was_empty_from_the_layer_below_to_three_above(int levelNumber)
    {
        var level = LoadLevel(levelNumber);
        // Kept across rounds so that a role is judged only in the round that placed it, against
        // that round's grid.
        var seen = new HashSet<Role>();
        int placed = 0;
        // Several scatters on the same tower, each over the grid the earlier ones left.
        for (int round = 0; round < 8; round++)
        {
            // Copied before the scatter, because placing a role also changes the grid: the stair
            // under it is new.
            var filled = new HashSet<(int, int)>();
            for (int h = 0; h < level.allBlocks.Count; h++)
                for (int r = 0; r < 36; r++)
                    if (level.getBlock(h, r)) filled.Add((h, r));

            level.RandomInsertPlayer();

            // seen.Add comes last in the filter, so only matching roles are marked, and ToList
            // runs it exactly once.
            var idle = level.GetComponentsInChildren<Role>(true)
                .Where(r => r.gameObject.name == "player_role" && r.mStatus == Role.Status.HOLD && seen.Add(r)).ToList();
            foreach (var role in idle)
            {
                var (a, r) = PlaceOf(role);
                for (int h = a - 1; h <= a + 3; h++)
                    Assert.False(filled.Contains((h, r)), $"{level.name}: idle role at ({a}, {r}) but a block was at ({h}, {r})");
                // Read from the live grid, not the copy: this slot was empty before and must now
                // hold a stair that is not a danger block.
                var under = level.getBlock(a - 1, r);
                Assert.True(under && !under!.isDanger, $"{level.name}: no stair under the idle role at ({a}, {r})");
                placed++;
            }
        }
        // Without this, a tower that never took a role would pass with nothing checked.
        Assert.True(placed > 0, level.name + " took no idle role");
    }
}
