/*
 * Exercises the player profile from load to save: fix-ups at start-up, the exact stored text,
 * recovery from unusable data, range limits, and the formulas for prices, rewards and strength.
 * Tests work on the shared GameUser.Instance, reached through P, and compare it with the signed
 * text that Storage keeps under key_useInfo, with its signature under key_useInfo_s. Restart
 * stands for a new process by dropping the instance and loading again. Storage must be initialised
 * before any read or write, which the constructor does for each test.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Profile;

public sealed class GameUserTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// Storage.Init is called.
    /// </summary>
    private readonly ServicesHost services = new();

    public GameUserTests() => Storage.Init(Storage.salt);

    public void Dispose() => services.Dispose();

    /// <summary>
    /// Looked up on each use, not cached, because Restart makes the earlier instance stale.
    /// </summary>
    private static GameUser P => GameUser.Instance;

    private static string Stored => Storage.ReadConfig(Storage.TypeInfos, "");

    /// <summary>A new process on the same store: the profile is loaded again from the stored text.</summary>
    private static bool Restart()
    {
        // Without the reset, values still in memory could pass for loaded ones. The result is true
        // when a stored profile was usable and false when a fresh one took its place.
        GameUser.ResetForTests();
        return GameUser.ReadFromLocal();
    }

    /// <summary>
    /// Builds new objects on each call, so the expected rows share nothing with the saved ones. The
    /// arguments are prefab, maxLife, nowLife, power, gold and addDegree; two rows of unequal
    /// length also test the nesting.
    /// </summary>
    private static EnemyLevelForSave Formation() => new()
    {
        enemyRows =
        {
            new EnemyRow { enemyInfos = { new EnemyInfo(null, 10f, 4.5f, 0.8f, 3, 15f), new EnemyInfo(null, 2f, 0f, 0.4f, 1, -30f) } },
            new EnemyRow { enemyInfos = { new EnemyInfo(null, 120.25f, 97.125f, 12f, 35, 0f) } },
        },
    };

    [Fact]
    public void First_start_up_stores_the_fixed_up_fresh_profile_at_once()
    {
        Assert.False(GameUser.ReadFromLocal());

        Assert.Equal(3, P.roleCount);
        Assert.Equal([0], P.unlockRoleGroup);
        Assert.Equal(1, P.inGameTimes);
        Assert.Equal(2f, P.roleLife);
        Assert.Equal(0.48f, P.rolePower, 1e-6f);
        // Matching the text in memory proves that the save came after the fix-ups, not before
        // them.
        Assert.Equal(JsonFields.ToJson(P), Stored);
    }

    /// <summary>
    /// Pins the stored format character by character, so renaming, adding or reordering a field
    /// fails here. No load runs first, which is why inGameTimes is 0 and unlockRoleGroup is empty.
    /// </summary>
    [Fact]
    public void The_stored_record_lists_every_field_in_order_with_the_formation_nested()
    {
        P.gold = 7;
        P.levels = 2;
        P.roleLife = 4f;
        P.rolePower = 0.96f;
        P.alreadyClickAds.Add(2);
        P.music = false;
        // A live object is used as prefab to show that the reference is written only as instanceID
        // 0.
        P.lastEnemyLevel = new EnemyLevelForSave { enemyRows = { new EnemyRow { enemyInfos = { new EnemyInfo(new GameObject("enemy"), 10f, 4.5f, 0.8f, 3, 15f) } } } };

        GameUser.Save();

        Assert.Equal(
            "{\"alreadyRate\":false,\"inGameTimes\":0,\"helpProgress\":0,\"gold\":7,\"levels\":2,\"curRoleGroupIndex\":0," +
            "\"unlockRoleGroup\":[],\"roleCount\":3,\"roleCountLevel\":0,\"roleLevel\":0,\"weaponLevel\":0,\"roleLife\":4,\"rolePower\":0.96," +
            "\"lastEnemyLevel\":{\"enemyRows\":[{\"enemyInfos\":[{\"addDegree\":15,\"rolePrefab\":{\"instanceID\":0},\"maxLife\":10,\"nowLife\":4.5,\"power\":0.8,\"gold\":3}]}]}," +
            "\"alreadyClickAds\":[2],\"vibration\":true,\"music\":false,\"version\":1}",
            Stored);
    }

    [Fact]
    public void A_stored_profile_reloads_with_its_formation_and_counts_the_start_up()
    {
        GameUser.ReadFromLocal();
        P.gold = 1234;
        P.levels = 9;
        P.roleCount = 40;
        P.vibration = false;
        P.lastEnemyLevel = Formation();
        GameUser.Save();

        Assert.True(Restart());

        // inGameTimes is 2 because the first load counted one start-up, which was saved, and
        // Restart counted another.
        Assert.Equal((1234, 9, 40, false, 2), (P.gold, P.levels, P.roleCount, P.vibration, P.inGameTimes));
        var expected = Formation().enemyRows;
        var rows = P.lastEnemyLevel.enemyRows;
        Assert.Equal(expected.Count, rows.Count);
        for (int r = 0; r < rows.Count; r++)
        {
            Assert.Equal(expected[r].enemyInfos.Count, rows[r].enemyInfos.Count);
            for (int i = 0; i < rows[r].enemyInfos.Count; i++)
            {
                var (a, b) = (expected[r].enemyInfos[i], rows[r].enemyInfos[i]);
                Assert.Equal((a.addDegree, a.maxLife, a.nowLife, a.power, a.gold), (b.addDegree, b.maxLife, b.nowLife, b.power, b.gold));
                // The prefab does not survive storage, so a reloaded enemy has its numbers but no
                // object to spawn from.
                Assert.True(b.rolePrefab == null);
            }
        }
    }

    [Fact]
    public void An_old_version_is_brought_up_and_saved_before_the_other_fix_ups()
    {
        Storage.WriteConfig(Storage.TypeInfos, "{\"gold\":5,\"version\":0}");
        var store = new RecordingStore();
        // Value and signature are both copied, since a value without its matching signature would
        // be rejected as unusable.
        foreach (var key in new[] { "key_useInfo", "key_useInfo_s" }) store.Values[key] = Preferences.GetString(key)!;
        // Swapped in only after the setup write, so the recorded writes come from the load alone.
        services.Host.Runtime.preferences = store;

        Assert.True(GameUser.ReadFromLocal());

        var saves = store.Writes.Where(w => w.key == "key_useInfo").Select(w => JsonFields.FromJson<GameUser>(w.value)).ToList();
        Assert.Equal(2, saves.Count);
        // The first save has only the version raised: the start-up is not yet counted and no role
        // group is unlocked. The second save carries the rest.
        Assert.Equal((1, 0, 0), (saves[0].version, saves[0].inGameTimes, saves[0].unlockRoleGroup.Count));
        Assert.Equal((1, 1, 5), (saves[1].version, saves[1].inGameTimes, saves[1].gold));
    }

    /// <summary>
    /// The first three break the match between value and signature. The last two pass the signature
    /// check and fail later, when the text is parsed or turns out not to be an object.
    /// </summary>
    public enum Unusable { EditedValue, EditedSignature, MissingSignature, SignedButNotJson, SignedButNotAnObject }

    [Theory]
    [InlineData(Unusable.EditedValue, "signature does not match")]
    [InlineData(Unusable.EditedSignature, "signature does not match")]
    [InlineData(Unusable.MissingSignature, "signature does not match")]
    [InlineData(Unusable.SignedButNotJson, "cannot be read (malformed JSON")]
    [InlineData(Unusable.SignedButNotAnObject, "cannot be read (JSON Array")]
    public void An_unusable_stored_profile_is_written_aside_with_its_signature_before_the_fresh_one_replaces_it(Unusable how, string why)
    {
        GameUser.ReadFromLocal();
        P.gold = 500;
        P.levels = 12;
        GameUser.Save();
        switch (how)
        {
            // Written through Preferences, which leaves the old signature in place;
            // Storage.WriteConfig would sign the new text and the mismatch would be lost. The two
            // Signed cases below use WriteConfig for just that reason.
            case Unusable.EditedValue: Preferences.SetString("key_useInfo", Preferences.GetString("key_useInfo")!.Replace("\"gold\":500", "\"gold\":99999")); break;
            case Unusable.EditedSignature: Preferences.SetString("key_useInfo_s", new string('0', 32)); break;
            case Unusable.MissingSignature: Preferences.DeleteKey("key_useInfo_s"); break;
            case Unusable.SignedButNotJson: Storage.WriteConfig(Storage.TypeInfos, "{\"gold\":500,\"levels\":1"); break;
            case Unusable.SignedButNotAnObject: Storage.WriteConfig(Storage.TypeInfos, "[500, 12]"); break;
        }
        // Both must be read before Restart, which overwrites the entry with the fresh profile.
        string text = Preferences.GetString("key_useInfo")!;
        string? signature = Preferences.GetString("key_useInfo_s");
        string data = services.Host.Settings.DataFolder;

        Assert.False(Restart());

        // The fresh profile is in use and stored...
        Assert.Equal((0, 0, 1), (P.gold, P.levels, P.inGameTimes));
        Assert.Equal(JsonFields.ToJson(P), Stored);
        // ...and the old text and signature wait, exactly as they were, in a file of their own that one line names.
        string file = Assert.Single(Directory.GetFiles(data, "profile-unreadable-*.json"));
        Assert.Matches(@"^profile-unreadable-\d{8}T\d{6}Z\.json$", Path.GetFileName(file));
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)))
        {
            var root = saved.RootElement;
            Assert.Equal("key_useInfo", root.GetProperty("entry").GetString());
            Assert.Equal(text, root.GetProperty("value").GetString());
            // A missing signature reads as null here but is recorded in the file as an empty
            // string.
            Assert.Equal(signature ?? "", root.GetProperty("signature").GetString());
            Assert.Contains(why, root.GetProperty("reason").GetString());
        }
        var line = Assert.Single(EngineLog.Recent, l => l.Contains("profile-unreadable-"));
        Assert.StartsWith("warning: profile: the stored profile is unusable: ", line);
        Assert.Contains(why, line);
        Assert.Contains(file, line);
    }

    /// <summary>
    /// The name holds a date and a time to the second, and both unusable profiles can be met within
    /// one second, so the second file must still not replace the first.
    /// </summary>
    [Fact]
    public void Each_unusable_profile_gets_its_own_file_and_a_readable_one_none()
    {
        string data = services.Host.Settings.DataFolder;
        Storage.WriteConfig(Storage.TypeInfos, "first, not JSON");
        GameUser.ReadFromLocal();
        Storage.WriteConfig(Storage.TypeInfos, "second, not JSON");
        Restart();
        // A fresh install and a good profile set nothing aside.
        Restart();
        Storage.WriteConfig(Storage.TypeInfos, "");
        Restart();

        var texts = Directory.GetFiles(data, "profile-unreadable-*.json").Select(File.ReadAllText).ToArray();
        Assert.Equal(2, texts.Length);
        // The quotes are part of the search, so the whole stored value has to match, not just a
        // fragment of it.
        Assert.Single(texts, t => t.Contains("\"first, not JSON\""));
        Assert.Single(texts, t => t.Contains("\"second, not JSON\""));
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        Storage.WriteConfig(Storage.TypeInfos, "{\"gold\":50,\"futureFeature\":{\"a\":1},\"lastEnemyLevel\":{\"enemyRows\":[null,{\"enemyInfos\":[null,{\"maxLife\":5,\"nowLife\":3}]}]}}");

        Assert.True(GameUser.ReadFromLocal());

        Assert.Equal((50, 3, true, true, 1), (P.gold, P.roleCount, P.music, P.vibration, P.version));
        Assert.Equal(2, P.lastEnemyLevel.enemyRows.Count);
        // A null row becomes an empty row and a null enemy becomes a default one. Neither is
        // dropped, so later entries keep their index, as the enemy at index 1 shows.
        Assert.Empty(P.lastEnemyLevel.enemyRows[0].enemyInfos);
        Assert.NotNull(P.lastEnemyLevel.enemyRows[1].enemyInfos[0]);
        Assert.Equal(3f, P.lastEnemyLevel.enemyRows[1].enemyInfos[1].nowLife);
    }

    /// <summary>
    /// The lower limit differs by field: gold and levels stop at 0, but roleCount stops at 1. All
    /// four corrections share a single warning line, and music, which is valid, stays as stored.
    /// </summary>
    [Fact]
    public void Values_out_of_range_are_brought_into_range_on_load_with_one_warning_naming_each()
    {
        Storage.WriteConfig(Storage.TypeInfos, "{\"gold\":-5,\"levels\":-1,\"roleCount\":-10,\"weaponLevel\":2147483647,\"music\":false}");

        Assert.True(GameUser.ReadFromLocal());

        Assert.Equal((0, 0, 1, GameUser.MaxUpgradeLevel, false), (P.gold, P.levels, P.roleCount, P.weaponLevel, P.music));
        var line = Assert.Single(EngineLog.Recent, l => l.Contains("out of range"));
        Assert.StartsWith("warning: profile: ", line);
        Assert.Contains("gold -5 -> 0", line);
        Assert.Contains("levels -1 -> 0", line);
        Assert.Contains("roleCount -10 -> 1", line);
        Assert.Contains($"weaponLevel 2147483647 -> {GameUser.MaxUpgradeLevel}", line);
        // The corrected profile is what is stored.
        Assert.Equal(JsonFields.ToJson(P), Stored);
    }

    [Fact]
    public void Sums_stop_at_the_end_of_their_range_instead_of_wrapping()
    {
        P.gold = int.MaxValue - 1;
        // Plain int addition would wrap to a negative number here. In the other direction 5 - 50
        // stops at 0, so gold is never negative.
        P.AddGold(50);
        Assert.Equal(int.MaxValue, P.gold);
        P.gold = 5;
        P.AddGold(-50);
        Assert.Equal(0, P.gold);

        P.levels = GameUser.MaxLevels;
        P.WinLevel();
        Assert.Equal(GameUser.MaxLevels, P.levels);

        P.roleCount = GameUser.roleMaxNumLimited - 1;
        P.AddRoles(3);
        Assert.Equal(GameUser.roleMaxNumLimited, P.roleCount);

        Assert.Equal(GameUser.MaxUpgradeLevel, GameUser.NextUpgradeLevel(GameUser.MaxUpgradeLevel));
        // 1073741823 x 3 is 3221225469, beyond the int maximum of 2147483647, so the product stops
        // there.
        Assert.Equal(int.MaxValue, GameUser.Times(int.MaxValue / 2, 3));

        // Every upgrade at its top still gives a finite role and a price inside the cap.
        (P.roleLevel, P.weaponLevel, P.roleCountLevel) = (GameUser.MaxUpgradeLevel, GameUser.MaxUpgradeLevel, GameUser.MaxUpgradeLevel);
        GameUser.UpgradeParam();
        Assert.Equal((2f * GameUser.MaxUpgradeLevel + 1) * (2f * GameUser.MaxUpgradeLevel + 1), P.roleLife);
        Assert.Equal(200, GameUser.GetUpgradeWeaponRequest());
    }

    /// <summary>
    /// The price is 2 x (sum of the three levels + 1), at most 200. Levels 2, 3 and 4 give 2 x 10 =
    /// 20, while 40, 40 and 40 would give 242 and are cut to 200. Because the sum is shared, buying
    /// one upgrade raises the price of the others too.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2)]
    [InlineData(1, 0, 0, 4)]
    [InlineData(0, 0, 1, 4)]
    [InlineData(2, 3, 4, 20)]
    [InlineData(98, 0, 0, 198)]
    [InlineData(99, 0, 0, 200)]
    [InlineData(40, 40, 40, 200)]
    public void Both_upgrade_prices_rise_by_two_per_upgrade_up_to_200(int roleLevel, int weaponLevel, int roleCountLevel, int price)
    {
        (P.roleLevel, P.weaponLevel, P.roleCountLevel) = (roleLevel, weaponLevel, roleCountLevel);

        Assert.Equal(price, GameUser.GetUpgradeRoleLevelRequest());
        Assert.Equal(price, GameUser.GetUpgradeRoleCountLevelRequest());
        Assert.Equal(price, GameUser.GetUpgradeWeaponRequest());
    }

    /// <summary>
    /// The reward is levels + 3, at most 50: level 47 is the first to reach the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(10, 13)]
    [InlineData(47, 50)]
    [InlineData(500, 50)]
    public void Level_gold_reward(int levels, int gold)
    {
        P.levels = levels;
        Assert.Equal(gold, GameUser.GetLevelRewardGold());
    }

    /// <summary>
    /// At level 0 the budget equals the crowd size for 3 and 14 roles but is four times it for 30,
    /// so it does not grow evenly. With 3 roles, level 2 multiplies it by 4.84, giving 14.52.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3f)]
    [InlineData(14, 0, 14f)]
    [InlineData(30, 0, 120f)]
    [InlineData(3, 2, 14.52f)]
    public void Enemy_power_budget(int roleCount, int levels, float budget)
    {
        (P.roleCount, P.levels) = (roleCount, levels);
        Assert.Equal(budget, GameUser.GetEnemyTotallyPower(), 1e-4f);
    }

    /// <summary>
    /// The rows fit life = (roleLevel + weaponLevel + 1) squared, except that both levels at 0 give
    /// 2, and power = 0.24 x life. Levels 3 and 1 give 5 x 5 = 25 and 6. The roleCountLevel of 7 is
    /// set to show that it has no influence.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2f, 0.48f)]
    [InlineData(1, 0, 4f, 0.96f)]
    [InlineData(1, 1, 9f, 2.16f)]
    [InlineData(3, 1, 25f, 6f)]
    public void UpgradeParam_derives_life_and_power_from_role_and_weapon_levels_and_saves(int roleLevel, int weaponLevel, float life, float power)
    {
        (P.roleLevel, P.weaponLevel, P.roleCountLevel) = (roleLevel, weaponLevel, 7);

        GameUser.UpgradeParam();

        Assert.Equal(life, P.roleLife);
        // Power is a fraction that float cannot hold exactly, hence the tolerance; the life values
        // are whole numbers and compare exactly.
        Assert.Equal(power, P.rolePower, 1e-5f);
        Assert.Equal(JsonFields.ToJson(P), Stored);
    }
}
