using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Profile;

/// <summary>
/// Stored profiles, signed as the game signs them, loaded and played: what the game itself writes comes back
/// unchanged, and values out of range are corrected.
/// </summary>
public sealed class StoredProfileRangeTests : IDisposable
{
    private readonly TempFolder dataFolder = new("range");

    private string data => dataFolder.Path;

    public void Dispose() => dataFolder.Dispose();

    /// <summary>A profile of a player some way in, with <paramref name="member"/> set to the raw JSON <paramref name="value"/>.</summary>
    private static string Profile(string member, string value)
    {
        // The other members hold ordinary values, so a failure points at the one that was
        // replaced.
        var user = new GameUser { gold = 40, levels = 3, roleCount = 6, roleLevel = 1, weaponLevel = 2, inGameTimes = 4, helpProgress = 1 };
        user.unlockRoleGroup.Add(0);
        // Editing the JSON tree allows values that a typed field could not hold, such as a string
        // where a list belongs or a null row.
        var root = JsonNode.Parse(JsonFields.ToJson(user))!.AsObject();
        root[member] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    /// <summary>Writes the profile into the data folder's store, signed, the way a previous run of the game leaves it.</summary>
    private void Store(string profile)
    {
        // This host is disposed when the method returns, before the caller opens its own on the
        // same folder. Init must come before WriteConfig so that the signature verifies on the
        // next load.
        using var before = new FlowHost(dataFolder: data);
        Storage.Init(Storage.salt);
        Storage.WriteConfig(Storage.TypeInfos, profile);
        Preferences.Save();
    }

    /// <summary>Every field of <paramref name="p"/> in the range the profile writes down.</summary>
    internal static void AssertSane(GameUser p)
    {
        Assert.InRange(p.gold, 0, int.MaxValue);
        Assert.InRange(p.inGameTimes, 0, int.MaxValue);
        Assert.InRange(p.levels, 0, GameUser.MaxLevels);
        Assert.InRange(p.helpProgress, 0, 1);
        Assert.InRange(p.curRoleGroupIndex, 0, int.MaxValue);
        Assert.InRange(p.roleCount, GameUser.MinRoleCount, GameUser.MaxRoleCount);
        Assert.InRange(p.roleCountLevel, 0, GameUser.MaxUpgradeLevel);
        Assert.InRange(p.roleLevel, 0, GameUser.MaxUpgradeLevel);
        Assert.InRange(p.weaponLevel, 0, GameUser.MaxUpgradeLevel);
        Assert.True(float.IsFinite(p.roleLife) && p.roleLife >= 2f, $"roleLife {p.roleLife}");
        Assert.True(float.IsFinite(p.rolePower) && p.rolePower > 0f, $"rolePower {p.rolePower}");
        Assert.Contains(0, p.unlockRoleGroup);
        Assert.All(p.unlockRoleGroup, g => Assert.True(g >= 0));
        Assert.Equal(p.unlockRoleGroup.Distinct().Count(), p.unlockRoleGroup.Count);
        Assert.All(p.alreadyClickAds, i => Assert.InRange(i, 0, GameOver.otherGames.Length - 1));
        Assert.Equal(p.alreadyClickAds.Distinct().Count(), p.alreadyClickAds.Count);
        foreach (var info in p.lastEnemyLevel.enemyRows.SelectMany(r => r.enemyInfos))
        {
            Assert.InRange(info.maxLife, 0f, GameUser.MaxEnemyLife);
            Assert.InRange(info.nowLife, 0f, info.maxLife);
            Assert.InRange(info.power, 0f, GameUser.MaxEnemyPower);
            Assert.InRange(info.addDegree, -GameUser.MaxEnemyTurn, GameUser.MaxEnemyTurn);
            Assert.InRange(info.gold, 0, GameUser.MaxEnemyGold);
        }
    }

    [Theory]
    [InlineData("levels", "-1")]
    [InlineData("levels", "2147483647")]
    [InlineData("roleCount", "-10")]
    [InlineData("roleCount", "0")]
    [InlineData("roleCount", "1000000000")]
    [InlineData("roleCount", "1e12")]
    [InlineData("gold", "2147483647")]
    [InlineData("gold", "-500")]
    [InlineData("gold", "5000000000")]
    [InlineData("levels", "-5000000000")]
    [InlineData("roleLevel", "-3")]
    [InlineData("roleLevel", "2147483647")]
    [InlineData("weaponLevel", "2147483647")]
    [InlineData("roleCountLevel", "-2147483648")]
    [InlineData("inGameTimes", "2147483647")]
    [InlineData("helpProgress", "-4")]
    [InlineData("curRoleGroupIndex", "-7")]
    [InlineData("roleLife", "\"NaN\"")]
    [InlineData("rolePower", "-1e30")]
    [InlineData("unlockRoleGroup", "[-1, 3, 3]")]
    [InlineData("alreadyClickAds", "[7, -1, 1, 1]")]
    [InlineData("unlockRoleGroup", "\"x\"")]
    [InlineData("lastEnemyLevel", "5")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":4,"nowLife":"NaN"}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":4,"nowLife":9000}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":4,"nowLife":-1},{"maxLife":4,"nowLife":0}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":1e39,"nowLife":3,"gold":5000000000}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[null,{"enemyInfos":[null,{"maxLife":"Infinity","nowLife":3}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":1e38,"nowLife":1e38,"power":2}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":4,"nowLife":3,"power":3e38}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":4,"nowLife":3,"addDegree":-1e30}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":4,"nowLife":3,"gold":2000000000}]}]}""")]
    public void A_stored_profile_out_of_range_starts_plays_a_run_and_a_win_stores_sane_values(string member, string value)
    {
        Store(Profile(member, value));
        using var flow = new FlowHost(dataFolder: data);

        var game = flow.Load();
        var user = GameUser.Instance;
        AssertSane(user);
        // These are copied after loading, so the sums at the end start from the corrected values
        // and not from the raw stored ones, and later changes to the user do not move them.
        int gold = user.gold, levels = user.levels;

        // The start screen, then PLAY as a player presses it.
        var tip = game.tipUpgrade!;
        // The upgrade tip is not open for every profile. When it is, its decline button appears
        // only after a delay, so the test steps until it can be clicked.
        if (tip.gameObject.activeSelf)
        {
            Assert.True(flow.Host.StepUntil(() => tip.noThanksGo!.activeSelf, 150));
            flow.Host.Click(tip.noThanksGo!);
        }
        Assert.True(game.start_button!.activeSelf);
        flow.Host.Click(game.start_button);
        var crowd = game.Crowd();
        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        // Even a stored roleCount of 0 or -10 must put at least one role on the tower.
        Assert.InRange(crowd.activeRoles.Count, 1, GameUser.roleMaxNumLimited);
        flow.Host.Step(30);

        // The crowd wins its battle with the gold it picked up; the player counts it in and moves on.
        crowd.AddGold(0, 12, System.Numerics.Vector3.Zero, false);
        crowd.BattleOver(isWinBattle: true);
        var over = game.Over();
        Assert.True(over.next_button!.activeSelf);
        flow.Host.Step(20);
        flow.Host.Click(over.next_button);

        // The click on next has to replace the running game with a new one.
        Assert.NotSame(game, Game.mainGame);
        var stored = MainSceneHost.Stored();
        AssertSane(stored);
        // The long literal keeps the sum from wrapping: 2147483647 + 12 is 2147483659, which is
        // then capped at int.MaxValue.
        Assert.Equal((int)Math.Min(gold + 12L, int.MaxValue), stored.gold);
        Assert.Equal(Math.Min(levels + 1, GameUser.MaxLevels), stored.levels);
        // A win clears the remembered enemies, including those that came with the stored profile.
        Assert.Empty(stored.lastEnemyLevel.enemyRows);
    }

    public enum Outcome
    {
        /// <summary>The battle is won and the player moves on.</summary>
        Win,

        /// <summary>The crowd falls; every second enemy falls too and the others stand, hurt.</summary>
        LossWithSurvivors,

        /// <summary>Both sides are out in the same frame: the crowd loses and every enemy is stored dead.</summary>
        LossAllFell,

        /// <summary>On the start screen, gold buys a crowd upgrade at the last role kind.</summary>
        CrowdBoughtWithGold,

        /// <summary>On the start screen, a rewarded video pays for a crowd upgrade at the last role kind.</summary>
        CrowdBoughtWithVideo,
    }

    /// <summary>Plays <paramref name="outcome"/> in the loaded main scene, as far as the game stores the profile.</summary>
    private static void Play(FlowHost flow, Game game, Outcome outcome)
    {
        var user = GameUser.Instance;
        var crowd = game.Crowd();
        if (outcome is Outcome.CrowdBoughtWithGold or Outcome.CrowdBoughtWithVideo)
        {
            user.roleLevel = crowd.playerRoles[0].rolesPrefabs.Count - 1;
            if (outcome == Outcome.CrowdBoughtWithGold) user.gold = GameUser.GetUpgradeRoleLevelRequest() + 3;
            game.UpdateUpgradeButton();
            flow.Host.Click(game.leftBtn!.gameObject);
            if (outcome == Outcome.CrowdBoughtWithVideo) flow.VideoResult(completed: true);
            return;
        }

        flow.Host.Click(game.start_button!);
        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        flow.Host.Step(10);
        if (outcome == Outcome.Win)
        {
            crowd.AddGold(0, 9, System.Numerics.Vector3.Zero, false);
            crowd.BattleOver(isWinBattle: true);
            flow.Host.Step(20);
            flow.Host.Click(game.Over().next_button!);
            Assert.NotSame(game, Game.mainGame);
            return;
        }

        // The battle at the top, down to its last frame: the crowd is out, and so are the enemies that fell.
        var enemies = game.levels!.nowLevel!.enmyRoles;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (outcome == Outcome.LossAllFell || i % 2 == 0) enemies[i].PlayDead(false, false);
            else enemies[i].life *= 0.5f;
        }
        foreach (var member in crowd.activeRoles) member.PlayDead(false, false);
        crowd.mStatus = Player.Status.END;
        crowd.isBattling = true;
        Assert.True(flow.Host.StepUntil(() => game.Over().gameObject.activeSelf, 5), "the battle never ended");
        Assert.Equal(GameOver.OverStatus.REVIVE, game.lastOverStatus);
    }

    [Theory]
    // what the game did, on which level, with how many roles stored
    [InlineData(Outcome.Win, 2, 6)]
    [InlineData(Outcome.Win, 2, 117)]
    [InlineData(Outcome.LossWithSurvivors, 2, 6)]
    [InlineData(Outcome.LossWithSurvivors, 15, 116)]
    [InlineData(Outcome.LossAllFell, 2, 6)]
    [InlineData(Outcome.LossAllFell, 15, 117)]
    [InlineData(Outcome.CrowdBoughtWithGold, 3, 116)]
    [InlineData(Outcome.CrowdBoughtWithVideo, 3, 116)]
    public void What_the_game_stores_loads_back_unchanged_and_the_next_attempt_meets_the_enemies_it_saved(Outcome outcome, int level, int roleCount)
    {
        string written;
        using (var flow = new FlowHost(dataFolder: data))
        {
            var user = flow.StartUp();
            (user.levels, user.roleCount) = (level, roleCount);
            flow.VideoReady = outcome == Outcome.CrowdBoughtWithVideo;
            var game = flow.Load();
            game.tipUpgrade!.gameObject.SetActive(false);
            Play(flow, game, outcome);
            written = Storage.ReadConfig(Storage.TypeInfos, "");
        }
        var before = JsonFields.FromJson<GameUser>(written);
        if (outcome is Outcome.CrowdBoughtWithGold or Outcome.CrowdBoughtWithVideo)
            Assert.Equal(roleCount + (outcome == Outcome.CrowdBoughtWithGold ? 1 : 3), before.roleCount);

        using (var flow = new FlowHost(dataFolder: data))
        {
            var game = flow.Load();

            // Nothing is corrected; the start-up count is all that moves.
            Assert.DoesNotContain(EngineLog.Recent, l => l.Contains("profile:"));
            int times = before.inGameTimes + 1;
            string expected = Regex.Replace(written, "\"inGameTimes\":\\d+", $"\"inGameTimes\":{times}");
            Assert.Equal(expected, JsonFields.ToJson(GameUser.Instance));
            Assert.Equal(expected, Storage.ReadConfig(Storage.TypeInfos, ""));

            // The next attempt meets exactly the enemies stored alive, with their stored life; a fresh formation
            // when none is stored.
            var nowLevel = game.levels!.nowLevel!;
            var placed = nowLevel.enmyRoles.Select(r => r.life).ToList();
            var saved = before.lastEnemyLevel.enemyRows;
            if (saved.Count == 0)
            {
                Assert.Equal(nowLevel.enemyLevel!.enemyRows.Sum(r => r.enemyInfos.Count), placed.Count);
                Assert.NotEmpty(placed);
            }
            else
            {
                Assert.Equal(saved.SelectMany(r => r.enemyInfos).Select(e => e.nowLife).Where(l => l > 0f), placed);
            }
            if (outcome == Outcome.LossAllFell) Assert.Empty(placed);
            Assert.Equal(Math.Min(before.roleCount, GameUser.roleMaxNumLimited), game.Crowd().activeRoles.Count);
        }
    }

    public enum StoreEdit { ByteOrderMark, LoneSurrogateInValue, LoneSurrogateInKey }

    [Theory]
    [InlineData(StoreEdit.ByteOrderMark)]
    [InlineData(StoreEdit.LoneSurrogateInValue)]
    [InlineData(StoreEdit.LoneSurrogateInKey)]
    public void A_store_file_with_a_byte_order_mark_loads_and_one_holding_half_a_surrogate_pair_is_set_aside_for_a_fresh_start(StoreEdit edit)
    {
        using (var before = new FlowHost(dataFolder: data))
        {
            var user = before.StartUp();
            user.gold = 40;
            GameUser.Save();
            // Written as the replacement character, which signs as half a pair does (both are U+FFFD in UTF-8).
            if (edit == StoreEdit.LoneSurrogateInValue) Storage.WriteConfig("note", "a\ud800");
            if (edit == StoreEdit.LoneSurrogateInKey) Storage.WriteConfig("note\ud800", "a");
            Preferences.Save();
        }
        string file = Path.Combine(data, FilePreferenceStore.FileName);
        string text = File.ReadAllText(file);
        if (edit == StoreEdit.ByteOrderMark) File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(file)]);
        else
        {
            var root = JsonNode.Parse(text)!.AsObject();
            string values = root["values"]!.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            string broken = values.Replace("\uFFFD", "\\ud800");
            Assert.NotEqual(values, broken);
            string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(broken)));
            File.WriteAllText(file, $"{{\"format\":1,\"values\":{broken},\"sha256\":\"{hash}\"}}");
            // No backup to fall back on: the store starts afresh.
            File.Delete(file + ".bak");
        }

        using var flow = new FlowHost(dataFolder: data);
        var game = flow.Load();

        bool kept = edit == StoreEdit.ByteOrderMark;
        Assert.Equal(kept ? 40 : 0, GameUser.Instance.gold);
        Assert.Equal(kept ? 0 : 1, Directory.GetFiles(data, FilePreferenceStore.FileName + ".corrupt-*").Length);
        Assert.True(game.start_button!.activeSelf);
        // The start-up's save: the store is written again and reads back.
        Assert.Equal(kept ? 40 : 0, MainSceneHost.Stored().gold);
    }
}
