/*
 * Breaks a file in a temporary copy of the assets, starts the main scene over that copy and checks
 * how the start-up answers. The order is fixed: the damage has to be done through assets before
 * flow.Load, because the load is what reads the files. There are two outcomes. A bad tower or
 * sound is dropped and leaves a line in EngineLog.Recent, while a bad enemy catalogue, a bad text
 * table or the loss of the whole generic folder makes Load throw InvalidDataException.
 */
using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Content;

/// <summary>The real main scene over a copy of the shipped assets with one file broken.</summary>
public sealed class BrokenDataFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so damage done in one case
    /// cannot reach the next.
    /// </summary>
    private readonly ShippedAssets assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Needs a game whose levels are already set, so call it only after a load. The list is new on
    /// each call, which keeps the counts of two runs apart.
    /// </summary>
    private static int HandMadeCount(Game game)
    {
        var list = new List<Level>();
        game.levels!.CollectHandMade(list);
        return list.Count;
    }

    [Fact]
    public void A_broken_tower_is_left_out_with_one_warning_and_the_game_plays_the_others()
    {
        // Counted in the untouched shipped folder, so the expected number follows when a tower is
        // added.
        int shipped = Directory.GetFiles(Path.Combine(ShippedAssets.Shipped, "levels"), "*.json").Length;
        // Only the JSON type changes, from the number 28 to the text "28". The file still parses
        // as JSON, so it is the type check that has to refuse it.
        assets.Replace("levels/03_colonnade.json", "\"towerLen\": 28", "\"towerLen\": \"28\"");
        using var flow = new FlowHost(assetsFolder: assets.Folder);

        var game = flow.Load();

        Assert.Equal(shipped - 1, HandMadeCount(game));
        // The true makes the search include inactive children; a tower that was built but switched
        // off would be found too.
        Assert.DoesNotContain(game.levels!.followLevelsGo!.GetComponentsInChildren<Level>(true), l => l.name == "level_03_colonnade");
        // Single fails on no match as well as on two, and hands back the one line for the checks
        // below.
        var warning = Assert.Single(EngineLog.Recent, l => l.Contains("03_colonnade"));
        Assert.StartsWith("warning: ", warning);
        Assert.Contains("levels/03_colonnade.json: \"towerLen\" must be a whole number from 1 to 500, found the text \"28\"", warning);

        // The next run builds the scene again: the same file is not reported twice.
        SceneManager.LoadScene(MainScene.BuildIndex);
        // The step lets the scene load take effect. Without the NotSame check, the counts below
        // could be read from the first game again.
        flow.Host.Step();
        Assert.NotSame(game, Game.mainGame);
        Assert.Equal(shipped - 1, HandMadeCount(Game.mainGame!));
        // The log still holds the line of the first run, so one match in total means that the
        // second build added none.
        Assert.Single(EngineLog.Recent, l => l.Contains("03_colonnade"));
    }

    [Fact]
    public void A_tower_that_fails_while_its_blocks_are_laid_leaves_no_half_built_level_behind()
    {
        // 40 is a well-formed number, so the fault shows only when the operation is applied to the
        // tower and finds no such layer. By then a level may be under construction, which is why
        // its absence is checked.
        assets.Replace("levels/01_first_steps.json", "\"startY_Temp\": 15", "\"startY_Temp\": 40");
        using var flow = new FlowHost(assetsFolder: assets.Folder);

        var game = flow.Load();

        Assert.DoesNotContain(game.levels!.followLevelsGo!.GetComponentsInChildren<Level>(true), l => l.name == "level_01_first_steps");
        Assert.Contains(EngineLog.Recent, l => l.StartsWith("warning: ") && l.Contains("levels/01_first_steps.json, operation 1 (BuildColContinuous): layer 40 is outside the tower"));
        // The scene still has a current level although the first tower was dropped.
        Assert.StartsWith("Use 0 ", game.levels.nowLevel!.name);
    }

    [Fact]
    public void A_broken_sound_file_leaves_that_sound_silent_with_one_warning()
    {
        string click = assets.PathOf("music/click.wav");
        // A plain PCM WAV header takes 44 bytes, so a file cut to 30 ends before any sample. The
        // text written over hit0.wav covers the other case, a file with no sound header at all.
        File.WriteAllBytes(click, File.ReadAllBytes(click)[..30]);
        assets.Write("music/hit0.wav", "not a sound");
        using var flow = new FlowHost(assetsFolder: assets.Folder);

        var game = flow.Load();
        // The settings are opened and a step is run before the log is read, so a sound reported
        // again on later use would break the Single checks.
        game.OnSettings();
        flow.Host.Step();

        Assert.Single(EngineLog.Recent, l => l.StartsWith("warning: ") && l.Contains("music/click.wav"));
        Assert.Single(EngineLog.Recent, l => l.StartsWith("warning: ") && l.Contains("music/hit0.wav"));
        Assert.False(AudioSystemSimple.allMusic.ContainsKey("click"));
        // A sound that was not touched is still registered, so one bad file does not stop the
        // others.
        Assert.True(AudioSystemSimple.allMusic.ContainsKey("block"));
    }

    [Theory]
    [InlineData("binaryData/localization.txt", "|한국어|简体中文|繁體中文", "")]
    [InlineData("enemies.json", "\"scale\": 1.7", "\"scale\": \"big\"")]
    public void A_start_up_stopped_by_a_broken_file_leaves_the_stored_profile_as_it_was(string file, string find, string replace)
    {
        // The three hosts below share this folder, and it carries the profile from one run to the
        // next. Each host is closed before the next one opens the same store.
        string data = Path.Combine(assets.Folder, "data");
        using (var before = new FlowHost(dataFolder: data))
        {
            var user = before.StartUp();
            user.gold = 500;
            user.levels = 12;
            GameUser.Save();
        }
        assets.Replace(file, find, replace);

        using (var flow = new FlowHost(dataFolder: data, assetsFolder: assets.Folder))
        {
            // The load has to fail for the test to mean anything; the pause that follows is the
            // moment when a half-started run could overwrite the stored profile.
            Assert.Throws<InvalidDataException>(() => flow.Load());
            // The host's way out: a pause, then the store is flushed.
            flow.Host.Runtime.SendApplicationPause(true);
        }

        // No assets folder is passed, so this run does not use the broken copy and can start.
        using var after = new FlowHost(dataFolder: data);
        var again = after.StartUp();
        // Three hosts ran but inGameTimes is 2: the first and the last start count, and the
        // stopped one left no trace. Gold 500 and level 12 are the values saved by the first run.
        Assert.Equal((500, 12, 2), (again.gold, again.levels, again.inGameTimes));
        // The profile was not set aside as unreadable either.
        Assert.Empty(Directory.GetFiles(data, "profile-unreadable-*"));
    }

    /// <summary>
    /// Names the kinds of damage, since several need more than a text swap: a link, raw bytes or a
    /// whole folder. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Break { EnemyType, EnemyJson, EnemyMissing, EnemyTurnStep, EnemyTurn, EnemyEndless, EnemyNotUtf8, TableHeader, TableStrayBar, TableNotUtf8, TableEndless, NoGenericTower }

    [Theory]
    [InlineData(Break.EnemyType, "enemies.json, enemy kind \"boss_ogre\": \"scale\" must be a number, found the text \"big\"")]
    [InlineData(Break.EnemyJson, "enemies.json: not valid JSON")]
    [InlineData(Break.EnemyMissing, "assets/enemies.json is missing")]
    [InlineData(Break.EnemyTurnStep, "enemies.json, formation \"Back to Back\": \"turnStep\" must be a number from -360 to 360, found the number 1e38")]
    [InlineData(Break.EnemyTurn, "enemies.json, formation \"Pinwheel\": \"addDegree\" must be a number from -360 to 360, found the number -360.5")]
    [InlineData(Break.TableHeader, "binaryData/localization: the header must name the key column and 6 languages, found 4 cells")]
    [InlineData(Break.TableStrayBar, "binaryData/localization: row \"txtCrowd\" has 8 cells, the header 7")]
    [InlineData(Break.EnemyEndless, "enemies.json: cannot be read (it is larger than 4 MiB, far more than a real one holds)")]
    [InlineData(Break.EnemyNotUtf8, "enemies.json: line 1 is not valid UTF-8 text")]
    [InlineData(Break.TableNotUtf8, "binaryData/localization.txt: line 3 is not valid UTF-8 text")]
    [InlineData(Break.TableEndless, "binaryData/localization.txt: cannot be read (it is larger than 4 MiB")]
    [InlineData(Break.NoGenericTower, "assets/generic_levels holds no loadable tower: all 12 are broken")]
    public void A_broken_file_the_game_cannot_do_without_stops_the_start_up_with_one_clear_error(Break what, string message)
    {
        switch (what)
        {
            case Break.EnemyType: assets.Replace("enemies.json", "\"scale\": 1.7", "\"scale\": \"big\""); break;
            case Break.EnemyJson: assets.Replace("enemies.json", "\"groups\": [", "\"groups\" ["); break;
            case Break.EnemyMissing: assets.Delete("enemies.json"); break;
            // count x turnStep would overflow, and the enemies' turn with it.
            case Break.EnemyTurnStep: assets.Replace("enemies.json", "\"turnStep\": 180", "\"turnStep\": 1e38"); break;
            // Half a degree past the lower end of the range, -360, so the bound itself is tested
            // and not just a huge number.
            case Break.EnemyTurn: assets.Replace("enemies.json", "\"addDegree\": 45", "\"addDegree\": -360.5"); break;
            case Break.EnemyEndless: Endless("enemies.json"); break;
            case Break.EnemyNotUtf8: File.WriteAllBytes(assets.PathOf("enemies.json"), [0x7B, 0xFF, .. File.ReadAllBytes(assets.PathOf("enemies.json"))[1..]]); break;
            case Break.TableEndless: Endless("binaryData/localization.txt"); break;
            // Three of the six language cells go, which leaves the key and three languages: 4
            // cells where 7 are needed.
            case Break.TableHeader: assets.Replace("binaryData/localization.txt", "|한국어|简体中文|繁體中文", ""); break;
            // The doubled bar adds one empty cell to the row, making 8 against the 7 of the
            // header.
            case Break.TableStrayBar: assets.Replace("binaryData/localization.txt", "txtCrowd|CROWD|", "txtCrowd|CROWD||"); break;
            case Break.TableNotUtf8:
                string table = assets.PathOf("binaryData/localization.txt");
                var bytes = File.ReadAllBytes(table).ToList();
                int third = bytes.Select((b, i) => (b, i)).Where(p => p.b == (byte)'\n').Skip(1).First().i + 1;
                bytes.Insert(third + 4, 0xC3);
                File.WriteAllBytes(table, bytes.ToArray());
                break;
            case Break.NoGenericTower:
                // The added minus turns each length negative, 28 into -28 for example, which is
                // below the lowest length of 1. With no file of the folder left to load, dropping
                // the bad ones is no longer enough.
                foreach (var file in Directory.GetFiles(assets.PathOf("generic_levels")))
                    File.WriteAllText(file, File.ReadAllText(file).Replace("\"towerLen\": ", "\"towerLen\": -"));
                break;
        }
        using var flow = new FlowHost(assetsFolder: assets.Folder);

        var e = Assert.Throws<InvalidDataException>(() => flow.Load());

        Assert.Contains(message, e.Message);
    }

    /// <summary>Puts an endless file (/dev/zero) where the shipped one was.</summary>
    private void Endless(string file)
    {
        // A link cannot be created where a file already exists, so the shipped one goes first.
        assets.Delete(file);
        // Reading /dev/zero never reaches an end, and its reported length is 0, so only a bound
        // kept while reading stops it. The path exists on Unix-like systems only.
        File.CreateSymbolicLink(assets.PathOf(file), "/dev/zero");
    }

    [Fact]
    public void An_endless_or_undecodable_tower_is_left_out_with_a_warning_naming_it()
    {
        Endless("levels/03_colonnade.json");
        string walls = assets.PathOf("levels/10_danger_walls.json");
        // The byte opens a two-byte character and the file ends before the second one, so a
        // decoder has to notice an unfinished character at the end.
        File.WriteAllBytes(walls, [.. File.ReadAllBytes(walls), 0xC3]);
        using var flow = new FlowHost(assetsFolder: assets.Folder);

        var game = flow.Load();

        var names = game.levels!.followLevelsGo!.GetComponentsInChildren<Level>(true).Select(l => l.name).ToArray();
        Assert.DoesNotContain("level_03_colonnade", names);
        Assert.DoesNotContain("level_10_danger_walls", names);
        // A tower left intact is still there, so the two absences above are not the result of an
        // empty scene.
        Assert.Contains("level_01_first_steps", names);
        Assert.Contains(EngineLog.Recent, l => l.StartsWith("warning: ") && l.Contains("levels/03_colonnade.json: cannot be read (it is larger than 4 MiB"));
        Assert.Contains(EngineLog.Recent, l => l.StartsWith("warning: ") && l.Contains("10_danger_walls.json: line ") && l.Contains("is not valid UTF-8 text"));
    }

    [Fact]
    public void An_endless_sound_is_refused_at_the_bound_and_stays_silent_with_one_warning()
    {
        Endless("music/click.wav");
        using var flow = new FlowHost(assetsFolder: assets.Folder);

        var game = flow.Load();
        game.OnSettings();
        flow.Host.Step();

        var warning = Assert.Single(EngineLog.Recent, l => l.StartsWith("warning: ") && l.Contains("music/click.wav"));
        // Sounds have a bound of their own, 64 MiB, well above the 4 MiB for data files.
        Assert.Contains("larger than 64 MiB", warning);
        Assert.False(AudioSystemSimple.allMusic.ContainsKey("click"));
        Assert.True(AudioSystemSimple.allMusic.ContainsKey("block"));
    }

    /// <summary>
    /// 2147483647 is the largest int, so 32-bit sums with it can wrap round to a negative number.
    /// The range check therefore has to come before the numbers are used, and the warning must name
    /// the parameter.
    /// </summary>
    [Theory]
    [InlineData("levels/01_first_steps.json", "\"count_Temp\": 4, \"deltaX_Temp\": 32", "\"count_Temp\": 2147483647, \"deltaX_Temp\": 32",
        "levels/01_first_steps.json, operation 1 (BuildColContinuous): count_Temp and deltaX_Temp must be at most 18000")]
    [InlineData("levels/04_spiral_groove.json", "\"deltaX_Temp\": -1, \"deltaY_Temp\": 1", "\"deltaX_Temp\": 2147483647, \"deltaY_Temp\": 1",
        "levels/04_spiral_groove.json, operation 1 (BuildContinuous): deltaX_Temp must be from -36 to 36")]
    public void A_tower_number_past_its_range_leaves_the_tower_out_with_a_warning_naming_it(string file, string find, string replace, string message)
    {
        assets.Replace(file, find, replace);
        using var flow = new FlowHost(assetsFolder: assets.Folder);

        var game = flow.Load();

        var warning = Assert.Single(EngineLog.Recent, l => l.Contains(file));
        Assert.StartsWith("warning: ", warning);
        Assert.Contains(message, warning);
        // A level is named after its file: levels/01_first_steps.json gives level_01_first_steps.
        string name = "level_" + Path.GetFileNameWithoutExtension(file);
        Assert.DoesNotContain(game.levels!.followLevelsGo!.GetComponentsInChildren<Level>(true), l => l.name == name);
    }
}
