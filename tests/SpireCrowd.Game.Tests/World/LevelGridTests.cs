/*
 * Tests a tower's block grid by calling Level's slot operations and reading the rings back. Towers
 * come from scene.Tower(layers, operations); the optional text lists JSON operations whose blocks
 * are already in the returned tower, and WorldScene.Slots gives the filled slots of one layer. A
 * ring has 36 slots of 10 degrees each, and a layer is 0.42 high. xUnit makes a new instance for
 * each test case, so edits to the scene's template lists stay within one case; they have to be
 * made before the block under test is laid.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.World;

/// <summary>The tower grid's slot operations and block builders.</summary>
public sealed class LevelGridTests : IDisposable
{
    private readonly WorldScene scene = new();

    public void Dispose() => scene.Dispose();

    private static void Near(Vec3 expected, Vec3 actual) => Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares whole rotations rather than Euler angles, because at a pitch of -90 degrees yaw and
    /// roll turn about the same axis, and one pose can be read back as different angle triples.
    /// </summary>
    private static void Turned(float yaw, Transform t) =>
        Assert.True(Rotations.Angle(Rotations.Euler(-90f, yaw, 0f), t.localRotation) < 0.05f, $"expected yaw {yaw}, got {t.localEulerAngles}");

    [Fact]
    public void BuildOne_lays_a_block_in_an_empty_slot_and_refuses_a_taken_slot_or_the_top()
    {
        var level = scene.Tower(25);

        var block = level.BuildOne(2, 4, 7, false)!;

        Assert.Same(block.gameObject, level.allBlocks[4].blocks[7]);
        Assert.Same(block, level.getBlock(4, 7));
        Assert.Equal((4, 7, false), (block.high, block.rotIndex, block.isDanger));
        Assert.Equal("tile", block.name);
        Assert.Same(level.transform, block.transform.parent);
        // The block's origin stays on the tower's axis, so its slot shows in the yaw (7 × 10 = 70
        // degrees) and its layer in the height (4 × 0.42 = 1.68).
        Near(new Vec3(0f, 4 * 0.42f, 0f), block.transform.localPosition);
        Near(new Vec3(1.3f, 1.3f, 1f), block.transform.localScale);
        Turned(70f, block.transform);

        Assert.Null(level.BuildOne(0, 4, 7, true));
        Assert.Same(block.gameObject, level.allBlocks[4].blocks[7]);
        Assert.False(block.isDanger);
        // Layers of a 25-layer tower run from 0 to 24, so 25 is the first one above the top.
        // Building there, or reading at 25 or -1, gives null rather than an index error.
        Assert.Null(level.BuildOne(0, 25, 0, true));
        Assert.Null(level.getBlock(25, 0));
        Assert.Null(level.getBlock(-1, 0));
    }

    [Theory]
    [InlineData(false, "no Block")]
    [InlineData(true, "no Block")]
    [InlineData(false, "none")]
    public void BuildOne_with_a_broken_template_list_logs_once_and_lays_nothing(bool danger, string broken)
    {
        var list = danger ? scene.levels.baseTiles : scene.levels.playerTile;
        if (broken == "none") list.Clear();
        else foreach (var t in list) EngineObject.DestroyImmediate(t.GetComponent<Block>()!);
        var level = scene.Tower(25);
        int children = level.transform.childCount;
        // Counted after the tower is built, so that lines logged during set-up are left out; the
        // two refused builds below must add a single line between them.
        int logged = EngineLog.Recent.Count;

        Assert.Null(level.BuildOne(0, 4, 7, danger));
        Assert.Null(level.BuildOne(0, 5, 7, danger));

        Assert.Null(level.allBlocks[4].blocks[7]);
        Assert.Equal(children, level.transform.childCount);
        var lines = EngineLog.Recent.Skip(logged).ToList();
        Assert.Single(lines);
        Assert.Contains("no block is laid", lines[0]);
    }

    [Theory]
    [InlineData(true, 3, 1)]   // dangerous: baseTiles[7 mod 3]
    [InlineData(false, 2, 1)]  // safe: playerTile[7 mod 2]
    [InlineData(false, 4, 3)]
    public void BuildOne_takes_the_template_at_the_index_mod_the_list(bool danger, int templates, int expected)
    {
        var list = danger ? scene.levels.baseTiles : scene.levels.playerTile;
        // The list must hold at least this many templates, or the negative count makes RemoveRange
        // throw. The marks go into useEffect before BuildOne runs, so the laid copy shows which
        // template it came from.
        list.RemoveRange(templates, list.Count - templates);
        for (int i = 0; i < list.Count; i++) list[i].GetComponent<Block>()!.useEffect = "template " + i;
        var level = scene.Tower(25);

        var block = level.BuildOne(7, 3, 0, danger)!;

        Assert.Equal("template " + expected, block.useEffect);
        Assert.Equal(danger, block.isDanger);
        // A dangerous block wears the last entry of blockMats whatever its template, while a safe
        // one keeps the material of its own template.
        var look = danger ? scene.levels.blockMats[^1] : list[expected].GetComponent<Block>()!.meshRenderer!.sharedMaterial;
        Assert.Same(look, block.meshRenderer!.sharedMaterial);
    }

    [Theory]
    [InlineData(30, 2, 1)]   // 30, 31, 33, 34, 0, 1, ... with 32, 35, 2, ... open
    [InlineData(5, 2, 5)]    // 36 is not a whole number of patterns: the walk still stops after 36 slots
    [InlineData(0, 36, 0)]   // a full ring
    [InlineData(7, 0, 3)]    // gaps only: clears the ring
    public void BuildColContinuous_repeats_its_pattern_once_round_the_ring(int startX, int count, int gap)
    {
        // The offset from startX, wrapped into 0 to 35, is cut into periods of count + gap, and
        // the first count slots of each period are filled. For 5, 2, 5 the offsets 0, 1, 7, 8 and
        // so on up to 28, 29 and 35 are filled. Offset 35 is slot (5 + 35) mod 36 = 4, and the
        // walk ends there, before it would come back to slot 5.
        var expected = Enumerable.Range(0, 36).Where(r => (r - startX + 36) % 36 % (count + gap) < count).ToList();
        var empty = scene.Tower(25);
        var full = scene.Tower(25, """{ "op": "BuildColContinuous", "startY_Temp": 3, "count_Temp": 36, "deltaX_Temp": 0 }""");
        // A copy of the references, because the call below changes the ring's own entries. A
        // destroyed object compares equal to null even while a reference to it is still held.
        var stale = full.allBlocks[3].blocks.ToList();

        empty.BuildColContinuous(0, startX, 3, count, gap);
        full.BuildColContinuous(0, startX, 3, count, gap);

        Assert.Equal(expected, WorldScene.Slots(empty, 3));
        Assert.Equal(expected, WorldScene.Slots(full, 3));
        // The gaps destroy what was there at once.
        Assert.All(Enumerable.Range(0, 36).Except(expected), r => Assert.True(stale[r] == null));
        Assert.All(Enumerable.Range(0, 25).Where(h => h != 3), h => Assert.Empty(WorldScene.Slots(empty, h)));
    }

    [Theory]
    [InlineData(0, 2, 3, -1, 1, "2:0 3:35 4:34")]    // a spiral that wraps below slot 0
    [InlineData(34, 5, 3, 1, 0, "5:34 5:35 5:0")]    // a ring segment that wraps past slot 35
    [InlineData(10, 20, 4, 0, 2, "20:10 22:10 24:10 26:10")]
    public void BuildContinuous_lays_a_line_step_by_step(int startX, int startY, int count, int dx, int dy, string cells)
    {
        var level = scene.Tower(30);

        level.BuildContinuous(1, startX, startY, count, dx, dy);

        var built = Enumerable.Range(0, 30).SelectMany(h => WorldScene.Slots(level, h).Select(r => $"{h}:{r}"));
        Assert.Equal(cells.Split(' ').Order(), built.Order());
        Assert.True(level.getBlock(startY, startX)!.isDanger);
    }

    [Fact]
    public void BuildRandomSingle_makes_count_attempts_in_its_layers_and_skips_what_it_cannot_build()
    {
        var crowded = scene.Tower(30);
        crowded.BuildRandomSingle(1, 10, 13, 60);
        var cells = Enumerable.Range(0, 30).SelectMany(h => WorldScene.Slots(crowded, h).Select(r => crowded.getBlock(h, r)!)).ToList();
        Assert.InRange(cells.Count, 1, 59);   // 60 draws over 108 cells collide, and a collision is not drawn again
        Assert.All(cells, b => Assert.InRange(b.high, 10, 12));
        Assert.All(cells, b => Assert.True(b.isDanger));

        var top = scene.Tower(30);
        // The layers asked for run past a 30-layer tower. Draws at 30 and above must be dropped
        // without an error, while some of the fifty still land on 28 or 29.
        top.BuildRandomSingle(0, 28, 40, 50);
        Assert.All(Enumerable.Range(0, 28), h => Assert.Empty(WorldScene.Slots(top, h)));
        Assert.NotEmpty(WorldScene.Slots(top, 28).Concat(WorldScene.Slots(top, 29)));
    }

    [Fact]
    public void ClearBlocks_empties_its_layers_at_once_and_stops_at_the_top()
    {
        var level = scene.Tower(30, string.Join(",", Enumerable.Range(4, 5).Select(y =>
            $$"""{ "op": "BuildColContinuous", "startY_Temp": {{y}}, "count_Temp": 36, "deltaX_Temp": 0 }""")));
        var cleared = level.allBlocks[5].blocks.Concat(level.allBlocks[6].blocks).ToList();

        // Both ends are included: layers 5 and 6 go, while 4, 7 and 8 stay full. The second call
        // reaches beyond the top layer, 29, and has to stop there.
        level.ClearBlocks(5, 6);
        level.ClearBlocks(28, 40);

        Assert.All(cleared, go => Assert.True(go == null));
        Assert.Empty(WorldScene.Slots(level, 5));
        Assert.Empty(WorldScene.Slots(level, 6));
        Assert.All(new[] { 4, 7, 8 }, h => Assert.Equal(36, WorldScene.Slots(level, h).Count()));
    }

    [Fact]
    public void TowerLen_cuts_the_grid_from_the_top_destroying_the_blocks_and_grows_it_with_empty_rings()
    {
        var level = scene.Tower(30, """
            { "op": "BuildColContinuous", "startY_Temp": 19, "count_Temp": 36, "deltaX_Temp": 0 },
            { "op": "BuildContinuous", "startY_Temp": 20, "count_Temp": 10, "deltaX_Temp": -1 }
            """);
        // Gathered before the cut, because the rings that hold these blocks leave the list with
        // it.
        var cut = Enumerable.Range(20, 10).SelectMany(h => level.allBlocks[h].blocks).Where(go => go).ToList();
        Assert.Equal(10, cut.Count);

        level.TowerLen = 20;

        Assert.Equal((20, 20), (level.towerLen, level.allBlocks.Count));
        Assert.All(cut, go => Assert.True(go == null));
        Assert.Equal(36, WorldScene.Slots(level, 19).Count());
        Near(new Vec3(1f, 1f, 20f), level.basePillar!.localScale);

        // Growing back over the cut layers shows that 20 to 23 return as empty rings, not with
        // their former blocks.
        level.TowerLen = 24;

        Assert.Equal(24, level.allBlocks.Count);
        Assert.All(Enumerable.Range(20, 4), h => Assert.Empty(WorldScene.Slots(level, h)));
    }

    [Theory]
    [InlineData(true, true, false, "5 20")]   // the tail is still climbing: the last two gaps stay open
    [InlineData(false, true, true, "")]       // the tail is up: one call closes both gaps, whatever slot was asked
    [InlineData(true, false, true, "5")]      // a small crowd never holds gaps open
    [InlineData(false, false, true, "5")]
    public void BuildWinBlock_holds_the_last_two_gaps_for_a_big_crowd_until_its_tail_is_up(bool lockLast, bool needLock, bool built, string gapsLeft)
    {
        var level = scene.Tower(25);
        // Lays 34 tiles with both flags set, and each call succeeds, so the hold starts once just
        // two gaps, 5 and 20, remain.
        for (int r = 0; r < 36; r++)
            if (r != 5 && r != 20) Assert.True(level.BuildWinBlock(25, r, true, true));

        Assert.Equal(built, level.BuildWinBlock(25, 20, lockLast, needLock));

        var gaps = Enumerable.Range(0, 36).Where(r => !level.winBlocks.blocks[r]).Select(r => r.ToString());
        Assert.Equal(gapsLeft, string.Join(" ", gaps));
        Assert.False(level.BuildWinBlock(25, 0, false, false));
        // Winning tiles are kept in winBlocks, so the grid's own rings must still be empty.
        Assert.All(level.allBlocks, ring => Assert.All(ring.blocks, go => Assert.True(go == null)));
    }

    [Fact]
    public void A_winning_tile_stands_in_its_slot_at_the_layer_it_was_laid()
    {
        var level = scene.Tower(25);

        level.BuildWinBlock(25, 9, false, false);

        var tile = level.winBlocks.blocks[9]!;
        Assert.Equal("win_tile", tile.name);
        Assert.Same(level.transform, tile.transform.parent);
        Near(new Vec3(0f, 25 * 0.42f, 0f), tile.transform.localPosition);
        Near(new Vec3(1.3f, 1.3f, 1f), tile.transform.localScale);
        Turned(90f, tile.transform);
    }
}
