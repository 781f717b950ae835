/*
 * Checks what CreateLevel makes of a level number: which template it picks, what the live copy in
 * nowLevel receives, and that the template stays as it was. Templates are towers created through
 * WorldScene, recognised by their number of layers, and hand-made ones come before generic ones.
 * Building a level also stacks its pillar, adds random danger blocks to generic towers and places
 * the clouds, which then follow the crowd on each frame. Each test registers its templates before
 * calling CreateLevel, because that call chooses among them.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.World;

/// <summary>Building the level for a level number: template numbering, the clone, random danger, pillars and clouds.</summary>
public sealed class LevelCatalogueTests : IDisposable
{
    private readonly WorldScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Twelve hand-made templates (some inside holders, to check the depth-first order) and five generic ones; each is told apart by its height.</summary>
    private void TwelveAndFive()
    {
        var follow = scene.levels.followLevelsGo!.transform;
        var chapter = new GameObject("chapter").transform;
        var inner = new GameObject("inner").transform;
        for (int k = 0; k < 12; k++)
        {
            // The height doubles as an identity: template 3 has 23 layers, so a level of height 23
            // proves that template 3 was picked.
            var level = scene.Tower(20 + k).transform;
            // follow_levels: 0, chapter { 1, 2, inner { 3 }, 4 }, 5 ... 11
            if (k == 1) chapter.SetParent(follow, false);
            // Each holder is attached just before its first level, so its place among its siblings
            // matches the numbering: inner lands after levels 1 and 2 and before 4.
            if (k == 3) inner.SetParent(chapter, false);
            if (k is 1 or 2 or 4) level.SetParent(chapter, false);
            if (k == 3) level.SetParent(inner, false);
        }
        // Generic towers have 40 to 44 layers. Level 12 takes 12 mod 5 = 2 and so gets 42;
        // counting on from the twelve hand-made ones would give 40.
        for (int g = 0; g < 5; g++) scene.Tower(40 + g, generic: true);
    }

    /// <summary>
    /// The filter uses the object's conversion to bool, which skips empty slots and destroyed
    /// objects before their Block is fetched.
    /// </summary>
    private static IEnumerable<Block> Blocks(Level level) =>
        level.allBlocks.SelectMany(ring => ring.blocks).Where(go => go).Select(go => go!.GetComponent<Block>()!);

    [Theory]
    [InlineData(0, 20)]
    [InlineData(3, 23)]    // inside a holder inside a holder: parents before children, siblings in order
    [InlineData(11, 31)]   // the last hand-made tower
    [InlineData(12, 42)]   // generic towers go by the level number mod 5, not from the end of the hand-made ones
    [InlineData(15, 40)]
    [InlineData(19, 44)]
    public void A_level_number_picks_a_hand_made_tower_first_then_cycles_the_generic_ones(int number, int towerLen)
    {
        TwelveAndFive();

        scene.levels.CreateLevel(number);

        var level = scene.levels.nowLevel!;
        Assert.Equal(towerLen, level.towerLen);
        // The name shows the template number first and the level number second; they differ only
        // when a test index is set.
        Assert.Equal($"Use {number} - Now {number}", level.name);
        Assert.Same(scene.levels.transform, level.transform.parent);
        Assert.True(level.gameObject.activeInHierarchy);
        // The hand-made templates here hold no blocks, so blocks in the result can only be the
        // random danger ones, which only generic towers get.
        Assert.Equal(number >= 12, Blocks(level).Any());
    }

    [Fact]
    public void A_test_index_builds_the_same_template_for_every_level_number()
    {
        TwelveAndFive();
        scene.levels.testIndex = 2;

        scene.levels.CreateLevel(7);

        Assert.Equal("Use 2 - Now 7", scene.levels.nowLevel!.name);
        Assert.Equal(22, scene.levels.nowLevel.towerLen);
    }

    [Fact]
    public void A_generic_tower_gets_a_fifth_of_its_height_in_random_danger_attempts_between_layer_15_and_5_below_the_top()
    {
        var template = scene.Tower(40, generic: true);
        // Marks the tile the random blocks are made from, so that finding the mark on a built
        // block shows the tile's look was carried over.
        scene.levels.baseTiles[0].GetComponent<Block>()!.useEffect = "first look";
        // Layers are gathered over thirty builds, because the few blocks of one build would say
        // little about the random range.
        var seen = new HashSet<int>();
        for (int run = 0; run < 30; run++)
        {
            scene.levels.CreateLevel(0);
            var blocks = Blocks(scene.levels.nowLevel!).ToList();
            // A fifth of 40 layers is 8 attempts. The range allows for attempts that place
            // nothing, but at least one block must appear.
            Assert.InRange(blocks.Count, 1, 8);
            Assert.All(blocks, b => Assert.True(b.isDanger && b.useEffect == "first look"));
            foreach (var b in blocks) seen.Add(b.high);
        }
        // The upper limit is 40 - 5 = 35; checking the lowest and highest layer seen covers those
        // in between.
        Assert.InRange(seen.Min(), 15, 35);
        Assert.InRange(seen.Max(), 15, 35);
        Assert.Empty(Blocks(template));
    }

    [Theory]
    [InlineData(25, new[] { 10f, 10f, 5f })]
    [InlineData(30, new[] { 10f, 10f, 10f })]
    [InlineData(23, new[] { 10f, 10f, 3f })]
    public void Enabling_a_level_stacks_its_pillar_in_segments_of_ten_layers(int towerLen, float[] lengths)
    {
        var template = scene.Tower(towerLen);

        scene.levels.CreateLevel(0);

        var level = scene.levels.nowLevel!;
        // The stacked segments come first; the enemies' cap follows them.
        var segments = level.useBasePillars.Take(lengths.Length).ToList();
        // A segment's length is its Z scale, because the -90 degree turn about X makes local Z
        // point up. A height of 23 gives 10, 10 and a last segment of 3.
        Assert.Equal(lengths, segments.Select(s => s.transform.localScale.Z));
        // Counts the layers already stacked: with 23 layers the segments start at layers 0, 10 and
        // 20, which is at heights 0, 4.2 and 8.4.
        float bottom = 0f;
        foreach (var s in segments)
        {
            Assert.Equal("pillar", s.name);
            Assert.True(s.activeInHierarchy);
            Assert.Equal(new Vec3(1f, 1f, s.transform.localScale.Z), s.transform.localScale);
            Assert.Equal(bottom * 0.42f, s.transform.localPosition.Y, 1e-4f);
            Assert.True(Rotations.Angle(Rotations.Euler(-90f, 0f, 0f), s.transform.localRotation) < 0.01f);
            Assert.Equal(ColliderMeshKind.Cylinder, s.GetComponent<MeshCollider>()!.sharedMesh!.kind);
            bottom += s.transform.localScale.Z;
        }
        Assert.Equal(towerLen, bottom);
        // The cap is the entry right after the segments and sits on top of them, at 23 * 0.42 =
        // 9.66 for the shortest tower.
        var cap = level.useBasePillars[lengths.Length];
        Assert.Equal(new Vec3(0.8f, 0.8f, 1.01f), cap.transform.localScale);
        Assert.Equal(towerLen * 0.42f, cap.transform.localPosition.Y, 1e-4f);
        // The copy's original pillar is switched off once the segments stand in for it.
        Assert.False(level.basePillar!.gameObject.activeSelf);
        // The template itself is left as it was.
        Assert.Empty(template.useBasePillars);
        Assert.True(template.basePillar!.gameObject.activeSelf);
    }

    [Fact]
    public void A_built_level_owns_copies_of_the_template_blocks()
    {
        var template = scene.Tower(25, """{ "op": "BuildColContinuous", "startY_Temp": 6, "count_Temp": 2, "deltaX_Temp": 2 }""");

        scene.levels.CreateLevel(0);

        var level = scene.levels.nowLevel!;
        // The copy must fill the same slots as the template, while the loop below checks that the
        // blocks in them are different objects belonging to the new level.
        Assert.Equal(WorldScene.Slots(template, 6), WorldScene.Slots(level, 6));
        foreach (int r in WorldScene.Slots(level, 6))
        {
            var block = level.getBlock(6, r)!;
            Assert.Same(level.transform, block.transform.parent);
            Assert.NotSame(template.getBlock(6, r), block);
            Assert.True(block.gameObject.activeInHierarchy);
        }
        Assert.All(level.winBlocks.blocks, go => Assert.True(go == null));
    }

    [Fact]
    public void Building_again_replaces_the_level()
    {
        scene.Tower(25);
        scene.levels.CreateLevel(0);
        var first = scene.levels.nowLevel!;

        scene.levels.CreateLevel(0);
        // The old level need only be gone after a frame has run, so the checks wait for one step.
        scene.host.Step();

        Assert.True(first == null);
        // Inactive levels are left out of the count, so only a second live level would fail this.
        Assert.Single(scene.levels.GetComponentsInChildren<Level>(), l => l.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_clouds_sit_two_and_a_half_layers_below_the_top_and_turn_with_the_crowd_until_it_is_up()
    {
        scene.Tower(40);
        var playerGo = new GameObject("crowd");
        // The object is switched off before its component is added, so the Player's wake-up code
        // does not run; the game object below gets the same treatment.
        playerGo.SetActive(false);
        var player = playerGo.AddComponent<Player>();
        var gameGo = new GameObject("game");
        gameGo.SetActive(false);
        // This static is the only link the test makes between the crowd and the level catalogue,
        // so it is set before the level is built and the frames run.
        Game.mainGame = gameGo.AddComponent<Game>();
        Game.mainGame.player = player;

        scene.levels.CreateLevel(0);
        // 40 layers are 16.8 high and two and a half layers are 1.05, which leaves 15.75.
        Assert.Equal(15.75f, scene.levels.cloudTran!.position.Y, 1e-4f);

        playerGo.transform.eulerAngles = new Vec3(0f, 30f, 0f);
        scene.host.Step();
        // The crowd's turn about Y shows up as the clouds' Z angle, because the clouds are tipped
        // by -90 degrees about X.
        Assert.True(Rotations.Angle(Rotations.Euler(-90f, 0f, 30f), scene.levels.cloudTran.rotation) < 0.05f);

        player.isClimbingTowerWin = true;
        playerGo.transform.eulerAngles = new Vec3(0f, 80f, 0f);
        scene.host.Step();
        // The crowd has turned on to 80 degrees, but with the climb won the clouds must stay at
        // the 30 they had.
        Assert.True(Rotations.Angle(Rotations.Euler(-90f, 0f, 30f), scene.levels.cloudTran.rotation) < 0.05f);
    }
}
