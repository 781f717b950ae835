/*
 * Takes TowerDraft through parsing, editing, undo, saving and play-testing, and compares its grid
 * with what the game's own loader builds. Most tests start from Empty, edit through calls such as
 * Add and PlaceOrRemove, and read the grid back with Blocks. The edits and Save return whether
 * they worked, and after a refusal draft.message holds the reason. Saved files go to draftFolder,
 * and scene supplies the world in which game towers are built.
 */
using SpireCrowd.Game.Tests.World;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Content;

/// <summary>The tower workshop's editing model: files in and out, the builder operations, hand edits, undo, save checks.</summary>
public sealed class TowerDraftTests : IDisposable
{
    private readonly WorldScene scene = new();
    private readonly TempFolder draftFolder = new("draft");

    private string folder => draftFolder.Path;

    /// <summary>
    /// One test closes the scene itself before this runs, so disposing it twice has to be harmless.
    /// </summary>
    public void Dispose()
    {
        scene.Dispose();
        draftFolder.Dispose();
    }

    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "assets", WorldContent.HandMadeFolder, file);

    /// <summary>
    /// Gives "folder/file" names in sorted order, so that the list of cases is the same on each
    /// machine.
    /// </summary>
    public static TheoryData<string> Towers()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { WorldContent.HandMadeFolder, WorldContent.GenericFolder })
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", folder), "*.json").Order())
                data.Add(folder + "/" + Path.GetFileName(f));
        return data;
    }

    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single ones remain JSON. The
    /// path is where a later Save will write; parsing creates no file.
    /// </summary>
    private TowerDraft Empty(int towerLen = 30, string operations = "") =>
        TowerDraft.Parse(Path.Combine(folder, "draft.json"), $$"""{ "name": "Draft", "towerLen": {{towerLen}}, "operations": [ {{operations}} ] }""");

    /// <summary>
    /// Lists the filled cells layer by layer from 0 upwards, and by slot within a layer. Because of
    /// this fixed order, two equal grids give equal lists and can be compared directly.
    /// </summary>
    private static List<(int layer, int slot, TowerCell cell)> Blocks(TowerDraft d)
    {
        var list = new List<(int, int, TowerCell)>();
        for (int h = 0; h < d.height; h++)
            for (int r = 0; r < TowerDraft.Slots; r++)
                if (d.Cell(h, r).filled) list.Add((h, r, d.Cell(h, r)));
        return list;
    }

    /// <summary>
    /// Short form for the parameters of an operation. A name given twice throws.
    /// </summary>
    private static Dictionary<string, int> P(params (string name, int value)[] values) => values.ToDictionary(v => v.name, v => v.value);

    // ---- files ----

    [Theory]
    [MemberData(nameof(Towers))]
    public void A_shipped_tower_comes_back_unchanged_from_a_save_and_builds_the_grid_the_game_builds(string shipped)
    {
        string file = Path.GetFileName(shipped);
        string original = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", shipped));
        // The text comes from the shipped file but the path points into the temporary folder, so
        // the save below does not touch the original.
        var draft = TowerDraft.Parse(Path.Combine(folder, file), original);
        // The climb check could stop the save, and this test is about the text and the grid, so it
        // is overruled.
        Assert.True(draft.Save(evenIfBlocked: true), draft.message);
        var again = TowerDraft.Open(Path.Combine(folder, file));

        // The shipped file may have been checked out with other line endings, while a save writes
        // plain line feeds. Apart from that, the texts must match character for character.
        Assert.Equal(original.ReplaceLineEndings("\n"), File.ReadAllText(Path.Combine(folder, file)));
        Assert.Equal(Blocks(draft), Blocks(again));
        Assert.False(again.dirty);

        // The same text goes through the game's loader, and the two grids are compared over the 36
        // slots of each layer.
        var game = WorldContent.AddTower(scene.levels, TowerFile.Parse(file, original), false);
        Assert.Equal(game.towerLen, draft.height);
        for (int h = 0; h < game.towerLen; h++)
            for (int r = 0; r < 36; r++)
                Assert.Equal((bool)game.allBlocks[h].blocks[r], draft.Cell(h, r).filled);
    }

    [Fact]
    public void Hand_laid_and_taken_blocks_go_through_the_file_with_their_look_and_danger()
    {
        // 30 blocks and then a gap of 6 fill one turn of 36, so layer 12 holds blocks in slots 0
        // to 29. That is why slots 3 and 4 can be taken and toggled below.
        var draft = Empty(30, """{ "op": "BuildColContinuous", "startX_Temp": 0, "startY_Temp": 12, "count_Temp": 30, "deltaX_Temp": 6 }""");
        Assert.True(draft.PlaceOrRemove(5, 7, tile: 2, danger: true));
        Assert.True(draft.PlaceOrRemove(6, 8, tile: 1, danger: false));
        Assert.True(draft.PlaceOrRemove(12, 3, tile: 0, danger: true));   // a ring block comes out
        Assert.True(draft.ToggleDanger(12, 4));                           // a ring block becomes a stair
        Assert.True(draft.Save(), draft.message);

        var again = TowerDraft.Open(draft.path);

        Assert.Equal(Blocks(draft), Blocks(again));
        Assert.Equal(("Draft", ""), (again.name, again.idea));
        // The values of a cell are filled, danger and tile, in that order.
        Assert.Equal(new TowerCell(true, true, 2), again.Cell(5, 7));
        Assert.Equal(new TowerCell(true, false, 1), again.Cell(6, 8));
        Assert.False(again.Cell(12, 3).filled);
        Assert.Equal(new TowerCell(true, false, 0), again.Cell(12, 4));
        // Hand edits are stored as operations too, one for a laid block and one for a taken one.
        Assert.Contains("\"op\": \"BuildOne\"", File.ReadAllText(draft.path));
        Assert.Contains("\"op\": \"ClearOne\"", File.ReadAllText(draft.path));
    }

    [Fact]
    public void Name_and_idea_with_quotes_and_accents_come_back_as_typed()
    {
        var draft = Empty();
        Assert.True(draft.SetTexts("The \"Gate\"", "Ünïcode, a back\\slash and 塔 stay"));
        Assert.True(draft.Save(), draft.message);

        var again = TowerDraft.Open(draft.path);

        Assert.Equal(("The \"Gate\"", "Ünïcode, a back\\slash and 塔 stay"), (again.name, again.idea));
        Assert.Contains("塔", File.ReadAllText(draft.path));
    }

    [Theory]
    [InlineData("""{ "op": "BuildOne", "startX_Temp": 3, "startY_Temp": 40 }""", "operation 1 (BuildOne): layer 40 is outside the tower (0 to 29)")]
    [InlineData("""{ "op": "BuildOne", "startX_Temp": 3, "startY_Temp": 4, "isDanger": 2 }""", "isDanger must be 0 (a safe stair) or 1 (a dangerous block)")]
    [InlineData("""{ "op": "BuildOne", "startX_Temp": 3, "startY_Temp": 4 }, { "op": "BuildOne", "startX_Temp": 3, "startY_Temp": 4 }""", "operation 2 (BuildOne): slot 3 of layer 4 already holds a block")]
    [InlineData("""{ "op": "ClearOne", "startX_Temp": 36, "startY_Temp": 4 }""", "slot 36 is outside 0 to 35")]
    [InlineData("""{ "op": "ClearOne", "startX_Temp": 3, "startY_Temp": 4 }""", "operation 1 (ClearOne): slot 3 of layer 4 holds no block")]
    [InlineData("""{ "op": "BuildOne", "startX_Temp": 3, "startY_Temp": 4, "high": 1 }""", "\"high\" is not one of its parameters (tileIndex, startX_Temp, startY_Temp, isDanger)")]
    public void The_loader_names_a_bad_single_block_operation(string operations, string expected)
    {
        // Parsing and applying sit in one lambda because a bad operation may be refused in either
        // step. Clearing an empty slot, for example, can only be noticed against the grid.
        var e = Assert.Throws<InvalidDataException>(() =>
            TowerFile.Parse("t.json", $$"""{ "towerLen": 30, "operations": [ {{operations}} ] }""").ApplyTo(scene.Tower(30)));
        Assert.Contains(expected, e.Message);
    }

    // ---- builder operations ----

    [Fact]
    public void A_ring_lays_blocks_and_gaps_once_round_the_layer()
    {
        var draft = Empty();
        Assert.True(draft.Add("BuildColContinuous", P(("tileIndex", 1), ("startX_Temp", 30), ("startY_Temp", 4), ("count_Temp", 2), ("deltaX_Temp", 1))));

        var slots = Blocks(draft).Select(b => b.slot).Order().ToList();
        // Two blocks and one gap repeat every 3 slots, starting at 30: 30 and 31 are filled, 32 is
        // open, and after slot 35 the pattern goes on at 0. Slot 2 gives (2 - 30 + 36) % 3 = 2 and
        // is open. Adding 36 keeps the remainder from going negative.
        int[] expected = Enumerable.Range(0, 36).Where(r => (r - 30 + 36) % 3 != 2).ToArray();
        Assert.Equal(expected, slots);
        // No isDanger was passed, and the blocks come out dangerous, so that is the default for a
        // ring.
        Assert.All(Blocks(draft), b => Assert.Equal((4, new TowerCell(true, true, 1)), (b.layer, b.cell)));
    }

    [Theory]
    [InlineData(5, 0, 1, 5, new[] { 5, 5, 5, 5, 5 })]          // a column
    [InlineData(0, -1, 1, 3, new[] { 0, 35, 34 })]             // a spiral back through slot 0
    [InlineData(10, 1, 0, 4, new[] { 10, 11, 12, 13 })]        // a row along one layer
    public void A_continuous_line_steps_by_its_deltas(int startX, int deltaX, int deltaY, int count, int[] slots)
    {
        var draft = Empty();
        // Block i lies in slot startX + i * deltaX, taken round the 36 slots, so a step of -1 from
        // slot 0 goes to 35 and 34.
        Assert.True(draft.Add("BuildContinuous", P(("startX_Temp", startX), ("startY_Temp", 8), ("count_Temp", count), ("deltaX_Temp", deltaX), ("deltaY_Temp", deltaY))));

        var blocks = Blocks(draft).OrderBy(b => b.layer).ThenBy(b => deltaX < 0 ? -b.slot : b.slot).ToList();
        Assert.Equal(slots.Order(), blocks.Select(b => b.slot).Order());
        // With a deltaY of 0 the blocks stay on layer 8; with 1 they climb from 8 to 8 + count -
        // 1.
        Assert.Equal(deltaY == 0 ? Enumerable.Repeat(8, count) : Enumerable.Range(8, count), blocks.Select(b => b.layer).Order());
    }

    [Fact]
    public void A_random_scatter_keeps_its_blocks_when_operations_before_it_come_and_go()
    {
        var draft = Empty(40, """{ "op": "BuildOne", "startX_Temp": 0, "startY_Temp": 2 }, { "op": "BuildRandomSingle", "startY_Temp": 10, "endY_Temp": 20, "count_Temp": 12 }""");
        var scatter = Blocks(draft).Where(b => b.layer >= 10).ToList();
        // 12 is an upper limit: the test accepts fewer blocks, but not none.
        Assert.InRange(scatter.Count, 1, 12);
        // The end layer is not included, so 10 to 20 means layers 10 to 19.
        Assert.All(scatter, b => Assert.InRange(b.layer, 10, 19));

        Assert.True(draft.PlaceOrRemove(2, 0, 0, true));   // takes back operation 1; the scatter is now operation 1

        Assert.Single(draft.operations);
        // The scatter moved from second to first place and kept its blocks, so its random draw
        // must not depend on where it stands now.
        Assert.Equal(scatter, Blocks(draft));
        Assert.True(draft.Add("BuildRandomSingle", P(("startY_Temp", 22), ("endY_Temp", 30), ("count_Temp", 5))));
        var added = Blocks(draft).Where(b => b.layer >= 22).ToList();
        Assert.InRange(added.Count, 1, 5);
        // Takes out the older scatter; the younger one moves up and must not be drawn again.
        Assert.True(draft.RemoveOperation(0));
        Assert.Equal(added, Blocks(draft));
    }

    [Fact]
    public void A_scatter_writes_its_seed_only_where_its_place_in_the_file_would_not_give_it()
    {
        // A scatter without a seed gets the one that belongs to its place in the file, so the
        // second one here has seed 2.
        var draft = Empty(40, """
            { "op": "BuildRandomSingle", "startY_Temp": 10, "endY_Temp": 20, "count_Temp": 4, "seed": 9 },
            { "op": "BuildRandomSingle", "startY_Temp": 20, "endY_Temp": 30, "count_Temp": 4 }
            """);
        var blocks = Blocks(draft);
        Assert.True(draft.RemoveOperation(0));
        // The undo puts the second scatter back in second place, where seed 2 is implied again,
        // and the text must not mention it.
        Assert.True(draft.Undo());

        string text = draft.Text();

        // Seed 9 stays written, because first place would not give it.
        Assert.Contains("\"count_Temp\": 4, \"seed\": 9}", text);
        Assert.Contains("\"endY_Temp\": 30, \"count_Temp\": 4}", text);
        Assert.True(draft.Redo());
        // After the redo the scatter stands first, where its place no longer gives seed 2. It has
        // to be written out, or the reloaded tower would differ.
        Assert.Contains("\"endY_Temp\": 30, \"count_Temp\": 4, \"seed\": 2}", draft.Text());
        Assert.Equal(blocks.Where(b => b.layer >= 20), Blocks(TowerDraft.Parse(draft.path, draft.Text())));
    }

    [Fact]
    public void Clearing_empties_the_layers_between_both_ends()
    {
        var draft = Empty(30, """{ "op": "BuildContinuous", "startX_Temp": 3, "startY_Temp": 2, "count_Temp": 10, "deltaX_Temp": 0, "deltaY_Temp": 1 }""");
        Assert.True(draft.Add("ClearBlocks", P(("startY_Temp", 4), ("endY_Temp", 8))));

        // Layers 2 to 11 were filled and 4 to 8 are cleared. Unlike the scatter, this operation
        // includes its end layer.
        Assert.Equal([2, 3, 9, 10, 11], Blocks(draft).Select(b => b.layer));
    }

    [Fact]
    public void The_height_operation_grows_and_cuts_the_tower_and_steps_in_one_operation()
    {
        var draft = Empty(30, """{ "op": "BuildOne", "startX_Temp": 1, "startY_Temp": 28 }""");
        Assert.True(draft.Add("TowerLen", P(("useHigh_Temp", 40))));
        Assert.Equal(40, draft.height);
        // The second height replaces the first instead of adding an operation, so two remain
        // below. The block on layer 28 lies above the new top layer, 24, and is cut off.
        Assert.True(draft.Add("TowerLen", P(("useHigh_Temp", 25))));

        Assert.Equal(25, draft.height);
        Assert.Equal(2, draft.operations.Count);
        Assert.Empty(Blocks(draft));
        // A height the game cannot use is refused, and the draft keeps the one it had.
        Assert.False(draft.Add("TowerLen", P(("useHigh_Temp", 12))));
        Assert.Contains("idle roles need at least 20", draft.message);
        Assert.Equal(25, draft.height);
    }

    [Fact]
    public void An_operation_the_loader_refuses_changes_nothing_and_says_why()
    {
        var draft = Empty();
        var before = Blocks(draft);

        // Ten blocks from layer 25 would end at 25 + 9 = 34, beyond the top layer, 29. No deltaY
        // is given, so the line climbs by one layer per block.
        Assert.False(draft.Add("BuildContinuous", P(("startX_Temp", 0), ("startY_Temp", 25), ("count_Temp", 10))));
        Assert.Contains("operation 1 (BuildContinuous): layer 34 is outside the tower (0 to 29)", draft.message);
        Assert.False(draft.Add("BuildColContinuous", P(("speed", 3))));
        Assert.Contains("\"speed\" is not one of its parameters", draft.message);
        Assert.Equal(before, Blocks(draft));
        // A refused operation leaves no undo step behind.
        Assert.False(draft.canUndo);
    }

    // ---- hand edits and undo ----

    [Fact]
    public void Undo_and_redo_walk_every_kind_of_edit_back_and_forth()
    {
        var draft = TowerDraft.Parse(Path.Combine(folder, "03.json"), File.ReadAllText(Shipped("03_colonnade.json")));
        // The opening state is kept as copied values, since the draft itself changes below.
        var steps = new List<(List<(int, int, TowerCell)> blocks, bool fast, int ops)> { (Blocks(draft), draft.isSupportFast, draft.operations.Count) };
        // A filled cell, so PlaceOrRemove on it takes a block out, while the call on layer 1, slot
        // 1 lays one.
        var taken = Blocks(draft)[0];
        Assert.True(draft.PlaceOrRemove(1, 1, 0, true));
        Assert.True(draft.PlaceOrRemove(taken.layer, taken.slot, 0, true));
        Assert.True(draft.ToggleDanger(1, 1));
        Assert.True(draft.SetSupportFast(!draft.isSupportFast));
        Assert.True(draft.SetTexts("Colonnade \"two\"", "Ünïcode and a quote stay as typed"));
        Assert.True(draft.Add("ClearBlocks", P(("startY_Temp", 0), ("endY_Temp", 5))));
        Assert.True(draft.RemoveOperation(0));
        Assert.True(draft.dirty);

        var done = (Blocks(draft), draft.isSupportFast, draft.operations.Count);
        int edits = 0;
        while (draft.Undo()) edits++;

        // Seven edits make seven steps; setting the name and the idea together counts as one.
        Assert.Equal(7, edits);
        Assert.Equal("Colonnade", draft.name);
        Assert.Equal(steps[0].blocks, Blocks(draft));
        Assert.Equal(steps[0].fast, draft.isSupportFast);
        Assert.Equal(steps[0].ops, draft.operations.Count);
        // Back at the opening state the draft has nothing to save, although it was edited in
        // between.
        Assert.False(draft.dirty);
        while (draft.Redo()) { }
        Assert.Equal(done.Item1, Blocks(draft));
        Assert.Equal(done.Item2, draft.isSupportFast);
        Assert.Equal(done.Item3, draft.operations.Count);

        draft.Undo();
        // A new edit after an undo starts another branch, so the undone step can no longer be
        // redone.
        Assert.True(draft.PlaceOrRemove(2, 2, 0, true));
        Assert.False(draft.canRedo);
    }

    [Fact]
    public void Taking_out_a_hand_laid_block_takes_back_its_operation_and_a_built_one_adds_a_clear()
    {
        var draft = Empty(30, """{ "op": "BuildColContinuous", "startX_Temp": 0, "startY_Temp": 12, "count_Temp": 36, "deltaX_Temp": 0 }""");
        draft.PlaceOrRemove(3, 3, 0, true);
        draft.ToggleDanger(3, 3);
        Assert.Equal(new TowerCell(true, false, 0), draft.Cell(3, 3));
        // Toggling a hand-laid block changes its own operation: the ring and one BuildOne are
        // left, with no third entry.
        Assert.Equal(2, draft.operations.Count);

        draft.PlaceOrRemove(3, 3, 0, true);
        Assert.Single(draft.operations);
        // This block comes from the ring, which has no operation for it alone, so taking it out
        // needs a ClearOne. That leaves 35 of the 36 blocks.
        draft.PlaceOrRemove(12, 9, 0, true);

        Assert.Equal(["BuildColContinuous", "ClearOne"], draft.operations.Select(o => o.op));
        Assert.False(draft.Cell(12, 9).filled);
        Assert.Equal(35, Blocks(draft).Count);
    }

    // ---- save checks ----

    [Fact]
    public void Saving_names_the_first_layer_no_clean_climb_passes_and_writes_nothing()
    {
        // The lower ring leaves slots 30 to 35 open, and the upper one is a full wall with no gap.
        var draft = Empty(40, """
            { "op": "BuildColContinuous", "startX_Temp": 0, "startY_Temp": 10, "count_Temp": 30, "deltaX_Temp": 6 },
            { "op": "BuildColContinuous", "startX_Temp": 0, "startY_Temp": 24, "count_Temp": 36, "deltaX_Temp": 0 }
            """);

        Assert.False(draft.Save());
        Assert.StartsWith("not saved: layer 24 cannot be passed", draft.message);
        Assert.False(File.Exists(draft.path));

        // The six calls empty slots 12 to 17, a gap as wide as the one in the lower ring.
        Assert.True(draft.PlaceOrRemove(24, 17, 0, true));   // open a gate in the upper wall
        Assert.True(draft.PlaceOrRemove(24, 16, 0, true));
        Assert.True(draft.PlaceOrRemove(24, 15, 0, true));
        Assert.True(draft.PlaceOrRemove(24, 14, 0, true));
        Assert.True(draft.PlaceOrRemove(24, 13, 0, true));
        Assert.True(draft.PlaceOrRemove(24, 12, 0, true));
        Assert.True(draft.Save(), draft.message);
        // -1 means that no layer blocks the climb.
        Assert.Equal(-1, draft.FirstBlockedLayer(out _, out _));
        Assert.False(draft.dirty);
    }

    [Fact]
    public void The_blocked_layer_is_the_wall_not_a_pillar_beside_the_place_the_climb_stops()
    {
        // Short columns of danger at layers 8 to 12 stand in some slots below a full wall at 14.
        var draft = Empty(40, """
            { "op": "BuildContinuous", "startX_Temp": 5, "startY_Temp": 8, "count_Temp": 5, "deltaX_Temp": 0, "deltaY_Temp": 1 },
            { "op": "BuildContinuous", "startX_Temp": 20, "startY_Temp": 8, "count_Temp": 5, "deltaX_Temp": 0, "deltaY_Temp": 1 },
            { "op": "BuildColContinuous", "startX_Temp": 0, "startY_Temp": 14, "count_Temp": 36, "deltaX_Temp": 0 }
            """);

        // The climb stops with its feet on layer 11, inside the height of the pillars. Naming the
        // next occupied layer would give 12, but a pillar can be passed at the side, and the wall
        // at 14 cannot.
        Assert.Equal(14, draft.FirstBlockedLayer(out _, out int feet));
        Assert.Equal(11, feet);
    }

    [Fact]
    public void A_blocked_tower_saves_when_asked_to_and_still_names_the_layer()
    {
        var draft = Empty(30, """{ "op": "BuildColContinuous", "startY_Temp": 6, "count_Temp": 36, "deltaX_Temp": 0 }""");

        Assert.True(draft.Save(evenIfBlocked: true));
        // The message still carries the warning after a successful save, so a caller should read
        // it on true as well.
        Assert.Contains("layer 6 cannot be passed", draft.message);
        Assert.Equal(Blocks(draft), Blocks(TowerDraft.Open(draft.path)));
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_draft_and_says_so()
    {
        // A file takes the name the save needs for a folder, so the write fails on any system
        // without changing permissions.
        File.WriteAllText(Path.Combine(folder, "blocker"), "a file where the folder should be");
        var draft = TowerDraft.Parse(Path.Combine(folder, "blocker", "tower.json"), """{ "towerLen": 30, "operations": [] }""");
        Assert.True(draft.PlaceOrRemove(3, 3, 0, true));

        Assert.False(draft.Save());
        Assert.StartsWith("not saved:", draft.message);
        // The draft stays dirty and keeps its block, so the work can be saved again elsewhere.
        Assert.True(draft.dirty);
        Assert.True(draft.Cell(3, 3).filled);
    }

    // ---- play-test ----

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    [InlineData(55, 40)]   // sixty layers keep their top twenty
    public void A_play_test_lays_the_layers_from_its_start_over_a_clear_ground(int from, int start)
    {
        var draft = TowerDraft.Parse(Path.Combine(folder, "15.json"), File.ReadAllText(Shipped("15_the_summit.json")));
        Assert.Equal(60, draft.height);

        var test = TowerDraft.Parse(Path.Combine(folder, "test.json"), draft.PlayTestText(from, out int startLayer));

        // The start is capped so that 20 layers remain: 60 - 20 = 40, hence 55 becomes 40.
        Assert.Equal(start, startLayer);
        // Clear ground is put underneath only when the test starts above the bottom; from layer 0
        // the tower is used as it is.
        int ground = start > 0 ? TowerDraft.GroundLayers : 0;
        Assert.Equal(60 - start + ground, test.height);
        // A block moves down by the start and up by the ground: from start 9, layer 12 goes to 3 +
        // ground. Slot and look stay the same.
        Assert.Equal(Blocks(draft).Where(b => b.layer >= start).Select(b => (b.layer - start + ground, b.slot, b.cell)), Blocks(test));
    }

    [Fact]
    public void The_main_scene_plays_the_play_test_tower_on_every_level()
    {
        var draft = Empty(30, """{ "op": "BuildColContinuous", "startX_Temp": 4, "startY_Temp": 9, "count_Temp": 3, "deltaX_Temp": 9 }""");
        draft.PlaceOrRemove(2, 20, 1, true);
        string text = draft.PlayTestText(0, out _);
        // Closed early, before FlowHost brings up a host of its own.
        scene.Dispose();

        using var flow = new GameFlow.FlowHost();
        // Has to come before the load, so that the main scene already finds the play-test tower
        // when it builds its levels.
        WorldContent.PlayTest("playtest.json", text);
        var game = GameFlow.MainSceneHost.Load(flow);
        var levels = game.levels!;
        // Two different level numbers must give the same tower, where normal play would choose by
        // number.
        foreach (int number in new[] { 0, 4 })
        {
            levels.CreateLevel(number);
            var level = levels.nowLevel!;
            Assert.Equal(30, level.towerLen);
            for (int h = 0; h < 30; h++)
                for (int r = 0; r < 36; r++)
                    Assert.Equal(draft.Cell(h, r).filled, (bool)level.allBlocks[h].blocks[r]);
        }
        // A bad text is refused at the call itself, before a scene is loaded.
        Assert.Throws<InvalidDataException>(() => WorldContent.PlayTest("bad.json", "{ \"towerLen\": 0 }"));
    }
}
