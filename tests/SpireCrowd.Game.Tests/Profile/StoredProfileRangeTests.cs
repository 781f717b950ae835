/*
 * Forces one member of an otherwise valid profile to a bad raw value, then starts the game on it,
 * plays to a win and checks what is saved. Store runs a first host on the data folder and closes
 * it; the test opens a second host on the same folder, so the profile passes between them as it
 * would between two launches. AssertSane is applied twice, to the profile just loaded and to the
 * one stored after the win.
 */
using System.Text.Json.Nodes;
using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Profile;

/// <summary>Stored profiles with values out of range, signed as the game signs them, loaded and played.</summary>
public sealed class StoredProfileRangeTests : IDisposable
{
    /// <summary>
    /// Both hosts of a test share this folder, and the random part keeps it apart from those of
    /// other tests.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "spirecrowd-range-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which is ignored so that
        // cleanup cannot fail a test.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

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
        Assert.InRange(p.roleCount, GameUser.MinRoleCount, GameUser.roleMaxNumLimited);
        Assert.InRange(p.roleCountLevel, 0, GameUser.MaxUpgradeLevel);
        Assert.InRange(p.roleLevel, 0, GameUser.MaxUpgradeLevel);
        Assert.InRange(p.weaponLevel, 0, GameUser.MaxUpgradeLevel);
        // The finite check is needed beside the lower bound because positive infinity would pass
        // the bound alone.
        Assert.True(float.IsFinite(p.roleLife) && p.roleLife >= 2f, $"roleLife {p.roleLife}");
        Assert.True(float.IsFinite(p.rolePower) && p.rolePower > 0f, $"rolePower {p.rolePower}");
        // Group 0 has to be unlocked whatever was stored: "[-1, 3, 3]" must load with 0 added, -1
        // dropped and a single 3 at most.
        Assert.Contains(0, p.unlockRoleGroup);
        Assert.All(p.unlockRoleGroup, g => Assert.True(g >= 0));
        Assert.Equal(p.unlockRoleGroup.Distinct().Count(), p.unlockRoleGroup.Count);
        Assert.All(p.alreadyClickAds, i => Assert.InRange(i, 0, GameOver.otherGames.Length - 1));
        Assert.Equal(p.alreadyClickAds.Distinct().Count(), p.alreadyClickAds.Count);
        foreach (var info in p.lastEnemyLevel.enemyRows.SelectMany(r => r.enemyInfos))
        {
            Assert.True(float.IsFinite(info.nowLife) && float.IsFinite(info.maxLife));
            // The current life may not exceed the maximum, so a stored 9000 out of 4 has to be
            // brought into range or dropped.
            Assert.InRange(info.nowLife, 0f, info.maxLife);
        }
    }

    [Theory]
    [InlineData("levels", "-1")]
    [InlineData("levels", "2147483647")]
    [InlineData("roleCount", "-10")]
    [InlineData("roleCount", "0")]
    [InlineData("roleCount", "100000")]
    [InlineData("gold", "2147483647")]
    [InlineData("gold", "-500")]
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
    [InlineData("lastEnemyLevel", """{"enemyRows":[{"enemyInfos":[{"maxLife":4,"nowLife":0},{"maxLife":4,"nowLife":0}]}]}""")]
    [InlineData("lastEnemyLevel", """{"enemyRows":[null,{"enemyInfos":[null,{"maxLife":"Infinity","nowLife":3}]}]}""")]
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
}
