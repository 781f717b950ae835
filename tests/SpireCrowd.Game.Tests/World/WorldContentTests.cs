/*
 * Checks the towers and templates the game ships, and that a faulty tower file is refused with a
 * message that leads to the mistake. Tower files are read from the assets folder beside the test
 * binaries, parsed by TowerFile.Parse and added to the scene's Levels by WorldContent.AddTower,
 * which returns the Level. ClimbSearch takes that level's danger map and gives, for each start
 * slot, the fewest releases a clean climb needs, or -1 where there is none. Two tests on towers
 * with known answers check the search itself, since the climb tests rest on it.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.World;

/// <summary>The towers and templates the game ships: every hand-made tower can be climbed, and the files are checked as they load.</summary>
public sealed class WorldContentTests : IDisposable
{
    private readonly WorldScene scene = new();

    public void Dispose() => scene.Dispose();

    private static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "assets", name);

    /// <summary>
    /// Sorted by name, because a directory listing has no promised order and the test of the tower
    /// lengths relies on the first file being the first tower.
    /// </summary>
    private static List<string> Files(string folder) => Directory.GetFiles(Folder(folder), "*.json").Select(f => Path.GetFileName(f)).Order().ToList();

    /// <summary>
    /// Static, as xUnit reads it before it has a test instance. Each file becomes a case of its
    /// own, so a failure names its tower.
    /// </summary>
    public static TheoryData<string> HandMade() => new(Files(WorldContent.HandMadeFolder));

    public static TheoryData<string> Generic() => new(Files(WorldContent.GenericFolder));

    private Level Load(string folder, string file, bool generic) =>
        WorldContent.AddTower(scene.levels, TowerFile.Parse($"{folder}/{file}", File.ReadAllText(Path.Combine(Folder(folder), file))), generic);

    [Theory]
    [MemberData(nameof(HandMade))]
    public void Every_hand_made_tower_can_be_climbed_cleanly_from_any_start(string file)
    {
        var level = Load(WorldContent.HandMadeFolder, file, false);

        var releases = ClimbSearch.FewestReleases(ClimbSearch.DangerOf(level), level.towerLen);

        Assert.All(releases, r => Assert.True(r >= 0, $"{file}: no clean climb from some start slot"));
        // Open slots are filtered out first; the blocks a hand-made tower does hold must be
        // dangerous, so a safe block laid by its file fails here.
        Assert.All(level.allBlocks.SelectMany(ring => ring.blocks).Where(go => go), go => Assert.True(go!.GetComponent<Block>()!.isDanger));
    }

    [Theory]
    [MemberData(nameof(Generic))]
    public void Every_generic_tower_can_be_climbed_as_authored_and_nearly_always_with_its_random_danger(string file)
    {
        var template = Load(WorldContent.GenericFolder, file, true);
        // Checked before any random danger comes in, so a failure here points to the authored
        // layout and one further down to the scatter.
        Assert.All(ClimbSearch.FewestReleases(ClimbSearch.DangerOf(template), template.towerLen), r => Assert.True(r >= 0, file));

        int climbable = 0;
        for (int run = 0; run < 20; run++)
        {
            scene.levels.CreateLevel(0);
            var level = scene.levels.nowLevel!;
            // A run counts when all its start slots have a clean climb; a single -1 spoils it. The
            // scatter is random, so two runs in twenty may fail.
            if (ClimbSearch.FewestReleases(ClimbSearch.DangerOf(level), level.towerLen).All(r => r >= 0)) climbable++;
        }
        Assert.True(climbable >= 18, $"{file}: {climbable} of 20 scatterings leave a clean climb");
    }

    [Fact]
    public void The_search_finds_no_way_through_a_wall_without_a_gate()
    {
        // Thirty-six blocks close layer 10 completely. A search that found a way through here
        // would also let an impossible tower pass the climb tests.
        var wall = scene.Tower(30, """{ "op": "BuildColContinuous", "startY_Temp": 10, "count_Temp": 36, "deltaX_Temp": 0 }""");

        Assert.All(ClimbSearch.FewestReleases(ClimbSearch.DangerOf(wall), 30), r => Assert.Equal(-1, r));
    }

    // Two rings of thirty blocks from their start slot and a six-slot gate after them; only the upper ring moves.
    [Theory]
    [InlineData(25, 0)]    // both gates on one straight climb
    [InlineData(23, 1)]    // each slot further behind costs one short release
    [InlineData(21, 3)]
    [InlineData(27, -1)]   // a gate ahead of the line cannot be reached: releases only fall back
    public void The_search_counts_the_releases_a_gate_behind_the_line_needs(int upperGate, int releases)
    {
        // The lower ring fills slots 0 to 29 and leaves 30 to 35 open. With an upper start of 25,
        // the blocks fill 25 to 35 and 0 to 18, leaving 19 to 24. That gate lies 11 slots back and
        // 11 layers up, so a climb that falls back one slot per layer passes both. Moving the
        // start from 23 to 21 shifts the gate two more slots back, and the releases rise from 1 to
        // 3.
        var gates = scene.Tower(32, $$"""
            { "op": "BuildColContinuous", "startX_Temp": 0, "startY_Temp": 10, "count_Temp": 30, "deltaX_Temp": 6 },
            { "op": "BuildColContinuous", "startX_Temp": {{upperGate}}, "startY_Temp": 21, "count_Temp": 30, "deltaX_Temp": 6 }
            """);

        Assert.All(ClimbSearch.FewestReleases(ClimbSearch.DangerOf(gates), 32), r => Assert.Equal(releases, r));
    }

    [Fact]
    public void The_shipped_towers_run_from_a_gentle_first_to_towers_of_sixty()
    {
        var towers = Files(WorldContent.HandMadeFolder)
            .Select(f => TowerFile.Parse(f, File.ReadAllText(Path.Combine(Folder(WorldContent.HandMadeFolder), f)))).ToList();
        // Read from the loaded level rather than from the file's towerLen entry, because a
        // TowerLen operation can change the height during the build.
        var lengths = towers.Select(t => Load(WorldContent.HandMadeFolder, Path.GetFileName(t.file), false).towerLen).ToList();

        Assert.True(towers.Count >= 15);
        Assert.InRange(lengths[0], 20, 24);
        Assert.Equal(60, lengths.Max());
        // Lengths in file-name order must already be ascending; equal neighbours are allowed. A
        // new tower therefore needs a name that sorts to its place by length.
        Assert.Equal(lengths.Order(), lengths);
        Assert.Contains(towers, t => !t.isSupportFast);
        Assert.Contains(towers, t => t.isSupportFast);
        Assert.All(towers, t => Assert.False(string.IsNullOrWhiteSpace(t.idea)));
        Assert.True(Files(WorldContent.GenericFolder).Count >= 5);
    }

    [Fact]
    public void The_world_builds_from_the_assets_with_templates_the_renderer_can_draw()
    {
        WorldParts world = null!;
        scene.host.Build(() =>
        {
            var templates = new GameObject("templates");
            // An inactive parent keeps the templates below it out of the running scene, whatever
            // their own active flags say.
            templates.SetActive(false);
            world = WorldContent.Build(templates.transform);
        });
        var levels = world.levels;

        // These three must stand at the scene's root; under the inactive templates object they
        // would be inactive too.
        Assert.All(new Component[] { levels, world.enemies, world.sky }, c => Assert.Null(c.transform.parent));
        Assert.Equal(System.Numerics.Vector3.Zero, levels.transform.position);
        Assert.True(levels.baseTiles.Count >= 3);
        Assert.True(levels.playerTile.Count >= 4);
        // One material for each safe template plus the dangerous look at the end, the entry
        // BuildOne gives to dangerous blocks. A reordered list would swap the looks, so the
        // colours are compared as well.
        Assert.Equal(levels.playerTile.Count + 1, levels.blockMats.Count);
        var danger = levels.blockMats[^1].color;
        Assert.All(levels.blockMats.SkipLast(1), m => Assert.NotEqual(danger, m.color));
        Assert.True(danger.r > 2 * danger.g && danger.r > 2 * danger.b, "the dangerous look is red");

        foreach (var tile in levels.baseTiles.Concat(levels.playerTile))
        {
            var block = tile.GetComponent<Block>()!;
            Assert.False(tile.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Equal(MeshKinds.Block, block.meshRenderer!.meshKind);
            Assert.True(block.moveModel!.IsChildOf(tile.transform));
        }
        // Reads the mesh kinds by reflection, so a kind added to MeshKinds is accepted here
        // without a change. GetValue(null) works because the fields are static.
        var kinds = typeof(MeshKinds).GetFields().Select(f => (string)f.GetValue(null)!).ToHashSet();
        Assert.All(world.templates.GetComponentsInChildren<MeshRenderer>(true), r =>
        {
            Assert.Contains(r.meshKind, kinds);
            Assert.NotNull(r.sharedMaterial);
        });
        Assert.True(world.sky.material!.HasFloat("_Rotation"));

        var handMade = new List<Level>();
        levels.CollectHandMade(handMade);
        Assert.True(handMade.Count >= 15);
        Assert.All(handMade.Concat(levels.randomLevels), l => Assert.False(l.gameObject.activeSelf));

        // The registered towers stay inactive, as checked above, and the level in play is the one
        // made active. It is compared with handMade[0], the tower that level number 0 selects.
        levels.CreateLevel(0);
        Assert.True(levels.nowLevel!.gameObject.activeInHierarchy);
        // The pillar stands as tall as the tower, then the enemies' cap (and a pole for a role reward) goes on top.
        Assert.Contains(MathF.Round(levels.nowLevel.nowAddLen - handMade[0].towerLen, 2), new[] { 1.01f, 3.01f });
        Assert.Contains(levels.nowLevel.allBlocks.SelectMany(r => r.blocks), go => go);
    }

    /// <summary>
    /// Operations are numbered from 1 in the messages. A line starting at layer 25 with 6 blocks
    /// ends at 25 + 5 = 30, one above the top layer, 29. The huge step reaches 1 + 2 × 2147483647 =
    /// 4294967295, which the message can show just because the layer is worked out in more than 32
    /// bits; an int would wrap to -1.
    /// </summary>
    [Theory]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "BuildSpiral" } ] }""", "operation 1 (BuildSpiral): unknown operation")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "ClearBlocks", "startY_Temp": 2, "endY_Temp": 3 }, { "op": "BuildContinuous", "endY_Temp": 4 } ] }""", "operation 2 (BuildContinuous): \"endY_Temp\" is not one of its parameters")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "BuildContinuous", "startY_Temp": 25, "count_Temp": 6 } ] }""", "operation 1 (BuildContinuous): layer 30 is outside the tower")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "BuildColContinuous", "startX_Temp": 36 } ] }""", "slot 36 is outside 0 to 35")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "BuildColContinuous", "count_Temp": 0, "deltaX_Temp": 0 } ] }""", "one of them must be positive")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "TowerLen", "useHigh_Temp": 2.5 } ] }""", "\"useHigh_Temp\" must be a whole number")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "TowerLen", "useHigh_Temp": 12 } ] }""", "ends 12 layers tall")]
    [InlineData("""{ "towerLen": 30, "operation": [] }""", "unknown entry \"operation\"")]
    [InlineData("""{ "towerLen": 30, "operations": [ }""", "not valid JSON")]
    // Values of the wrong JSON type name the entry, what it expects and what the file holds.
    [InlineData("""{ "towerLen": "28", "operations": [] }""", "\"towerLen\" must be a whole number from 1 to 500, found the text \"28\"")]
    [InlineData("""{ "towerLen": 100000, "operations": [] }""", "\"towerLen\" must be a whole number from 1 to 500, found the number 100000")]
    [InlineData("""{ "operations": [] }""", "\"towerLen\" is missing")]
    [InlineData("""{ "towerLen": 30, "isSupportFast": "yes", "operations": [] }""", "\"isSupportFast\" must be true or false, found the text \"yes\"")]
    [InlineData("""{ "towerLen": 30, "name": 7, "operations": [] }""", "\"name\" must be a text in quotes, found the number 7")]
    [InlineData("""{ "towerLen": 30, "operations": {} }""", "\"operations\" must be a list")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "ClearBlocks", "startY_Temp": "10", "endY_Temp": 12 } ] }""", "operation 1 (ClearBlocks): \"startY_Temp\" must be a whole number, found the text \"10\"")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "ClearBlocks", "startY_Temp": null } ] }""", "\"startY_Temp\" must be a whole number, found null")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "TowerLen", "useHigh_Temp": 3000000 } ] }""", "useHigh_Temp must be from 1 to 500")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "BuildRandomSingle", "startY_Temp": 1, "endY_Temp": 5, "count_Temp": 2000000000 } ] }""", "count_Temp must be from 1 to 18000")]
    [InlineData("""{ "towerLen": 30, "operations": [ { "op": "BuildContinuous", "startY_Temp": 1, "count_Temp": 3, "deltaY_Temp": 2147483647 } ] }""", "layer 4294967295 is outside the tower")]
    [InlineData("""{ "towerLen": 30, "operations": [ 5 ] }""", "operation 1: each operation is an object")]
    public void A_faulty_tower_file_names_the_file_and_the_operation(string json, string message)
    {
        // Parsing and adding both run inside the delegate, so the error may come from either
        // stage, but it must start with the path given to Parse.
        var e = Assert.Throws<InvalidDataException>(() => WorldContent.AddTower(scene.levels, TowerFile.Parse("levels/bad.json", json), false));

        Assert.StartsWith("levels/bad.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_seeded_scatter_gives_the_same_tower_every_build_and_leaves_the_game_random_sequence_repeatable()
    {
        const string scatter = """{ "op": "BuildRandomSingle", "startY_Temp": 5, "endY_Temp": 25, "count_Temp": 12, "seed": 77 }""";
        string Layout(Level l) => string.Join(" ", Enumerable.Range(0, 30).SelectMany(h => WorldScene.Slots(l, h).Select(r => $"{h}:{r}")));

        // Towers a and b are built from different global states, 5 and 6, so equal layouts must
        // come from the operation's own seed. The third build starts from state 5 again, and the
        // next draw must match the one after a. Each Rand.value has to be read right after its
        // build, before anything else draws.
        Rand.InitState(5);
        var a = scene.Tower(30, scatter);
        float afterA = Rand.value;
        Rand.InitState(6);
        var b = scene.Tower(30, scatter);
        Rand.InitState(5);
        scene.Tower(30, scatter);
        float again = Rand.value;

        Assert.Equal(Layout(a), Layout(b));
        // Two empty layouts would also be equal, so the scatter must have laid something.
        Assert.NotEmpty(Layout(a));
        Assert.Equal(afterA, again);
    }
}
