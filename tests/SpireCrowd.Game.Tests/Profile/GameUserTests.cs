/*
 * Drives the player profile through its whole life: created on a first start, saved as signed JSON
 * text, loaded again, repaired, and turned into prices, rewards and strengths. A test sets the
 * profile's fields or writes a record under Storage.TypeInfos, calls GameUser.ReadFromLocal or
 * Restart, then compares the profile in memory with the stored text and the log. GameUser, Storage
 * and Preferences are static state, so the host must exist and Storage.Init must have run before a
 * record can be signed and read back. ReadFromLocal returns true when it took up a stored record
 * and false when it began a fresh profile.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Profile;

public sealed class GameUserTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so each one starts with reset
    /// statics and its own temporary data folder. The field initializer runs before the constructor
    /// body, which needs the host's preference store in place.
    /// </summary>
    private readonly ServicesHost services = new();

    /// <summary>
    /// Signatures depend on the key given here. A record written under one key and read under
    /// another would fail its check and count as unusable.
    /// </summary>
    public GameUserTests() => Storage.Init(Storage.salt);

    public void Dispose() => services.Dispose();

    /// <summary>
    /// Looked up again at each use, so a test that calls Restart reads the profile now in force and
    /// not one held from before.
    /// </summary>
    private static GameUser P => GameUser.Instance;

    /// <summary>
    /// Goes through the signature check, and a failed check gives the empty default. Comparing a
    /// profile with this text therefore proves both that it was saved and that it was signed
    /// correctly.
    /// </summary>
    private static string Stored => Storage.ReadConfig(Storage.TypeInfos, "");

    /// <summary>A new process on the same store: the profile is loaded again from the stored text.</summary>
    private static bool Restart()
    {
        // The static profile has to be dropped first. The store is left alone, so whatever the
        // test sees afterwards can have come from the stored text alone.
        GameUser.ResetForTests();
        return GameUser.ReadFromLocal();
    }

    /// <summary>
    /// Returns new objects on every call, so a test can build one copy to store and another to
    /// compare against. The constructor takes prefab, maxLife, nowLife, power, gold and addDegree,
    /// in that order. The maxLife of 120.25 and the gold of 3 are searched for as text by the test
    /// of oversized formation numbers; change them here and its replacements match nothing.
    /// </summary>
    private static EnemyLevelForSave Formation() => new()
    {
        enemyRows =
        {
            new EnemyRow { enemyInfos = { new EnemyInfo(null, 10f, 4.5f, 0.8f, 3, 15f), new EnemyInfo(null, 2f, 0f, 0.4f, 1, -30f) } },
            new EnemyRow { enemyInfos = { new EnemyInfo(null, 120.25f, 97.125f, 12f, 35, 0f) } },
        },
    };

    /// <summary>
    /// The store holds no profile yet, so the load returns false and makes one. The fix-ups unlock
    /// group 0, count this start as the first and set life 2 with power 2 * 0.6 * 0.4 = 0.48. The
    /// test never calls Save, so finding the finished profile in the store shows that the load
    /// itself saved it after those steps.
    /// </summary>
    [Fact]
    public void First_start_up_stores_the_fixed_up_fresh_profile_at_once()
    {
        Assert.False(GameUser.ReadFromLocal());

        Assert.Equal(3, P.roleCount);
        Assert.Equal([0], P.unlockRoleGroup);
        Assert.Equal(1, P.inGameTimes);
        Assert.Equal(2f, P.roleLife);
        Assert.Equal(0.48f, P.rolePower, 1e-6f);
        Assert.Equal(JsonFields.ToJson(P), Stored);
    }

    /// <summary>
    /// Pins the exact text, since reordering or renaming a field changes what is stored. No load
    /// runs here, which is why inGameTimes is 0 and unlockRoleGroup is empty.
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
        // A real object is passed as the prefab to show that it leaves no trace in the record: it
        // is written as instanceID 0.
        P.lastEnemyLevel = new EnemyLevelForSave { enemyRows = { new EnemyRow { enemyInfos = { new EnemyInfo(new GameObject("enemy"), 10f, 4.5f, 0.8f, 3, 15f) } } } };

        GameUser.Save();

        Assert.Equal(
            "{\"alreadyRate\":false,\"inGameTimes\":0,\"helpProgress\":0,\"gold\":7,\"levels\":2,\"curRoleGroupIndex\":0," +
            "\"unlockRoleGroup\":[],\"roleCount\":3,\"roleCountLevel\":0,\"roleLevel\":0,\"weaponLevel\":0,\"roleLife\":4,\"rolePower\":0.96," +
            "\"lastEnemyLevel\":{\"enemyRows\":[{\"enemyInfos\":[{\"addDegree\":15,\"rolePrefab\":{\"instanceID\":0},\"maxLife\":10,\"nowLife\":4.5,\"power\":0.8,\"gold\":3}]}]}," +
            "\"alreadyClickAds\":[2],\"vibration\":true,\"music\":false,\"version\":1}",
            Stored);
    }

    /// <summary>
    /// The first load counts start 1 and Save stores that number, so the load inside Restart must
    /// arrive at 2.
    /// </summary>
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

        Assert.Equal((1234, 9, 40, false, 2), (P.gold, P.levels, P.roleCount, P.vibration, P.inGameTimes));
        var expected = Formation().enemyRows;
        var rows = P.lastEnemyLevel.enemyRows;
        // Row and enemy counts are compared before the loops index into both lists, so a lost row
        // fails as a wrong count and not as an index error.
        Assert.Equal(expected.Count, rows.Count);
        for (int r = 0; r < rows.Count; r++)
        {
            Assert.Equal(expected[r].enemyInfos.Count, rows[r].enemyInfos.Count);
            for (int i = 0; i < rows[r].enemyInfos.Count; i++)
            {
                var (a, b) = (expected[r].enemyInfos[i], rows[r].enemyInfos[i]);
                // Floats are compared without a tolerance: values such as 0.8 must survive the
                // trip through text exactly.
                Assert.Equal((a.addDegree, a.maxLife, a.nowLife, a.power, a.gold), (b.addDegree, b.maxLife, b.nowLife, b.power, b.gold));
                Assert.True(b.rolePrefab == null);
            }
        }
    }

    /// <summary>
    /// A record with version 0 must be saved twice by one load: once with nothing but the version
    /// raised, then again after the start is counted and group 0 unlocked.
    /// </summary>
    [Fact]
    public void An_old_version_is_brought_up_and_saved_before_the_other_fix_ups()
    {
        Storage.WriteConfig(Storage.TypeInfos, "{\"gold\":5,\"version\":0}");
        var store = new RecordingStore();
        // The signed pair is copied straight into Values, which bypasses SetString. Writes thus
        // begins empty and will hold just what the load writes.
        foreach (var key in new[] { "key_useInfo", "key_useInfo_s" }) store.Values[key] = Preferences.GetString(key)!;
        services.Host.Runtime.preferences = store;

        Assert.True(GameUser.ReadFromLocal());

        // Every save also writes a signature under key_useInfo_s. Filtering on the value's key
        // leaves one entry per save, in the order they were made.
        var saves = store.Writes.Where(w => w.key == "key_useInfo").Select(w => JsonFields.FromJson<GameUser>(w.value)).ToList();
        Assert.Equal(2, saves.Count);
        // Start count 0 and no unlocked group prove that this first save came before the other
        // fix-ups. The second one must show count 1 and still carry the gold of 5.
        Assert.Equal((1, 0, 0), (saves[0].version, saves[0].inGameTimes, saves[0].unlockRoleGroup.Count));
        Assert.Equal((1, 1, 5), (saves[1].version, saves[1].inGameTimes, saves[1].gold));
    }

    /// <summary>
    /// The first three cases break the match between text and signature. The two Signed cases go
    /// through Storage.WriteConfig, so their signature is right and the failure comes from reading
    /// the JSON.
    /// </summary>
    public enum Unusable { EditedValue, EditedSignature, MissingSignature, SignedButNotJson, SignedButNotAnObject }

    /// <summary>
    /// The second argument is the part of the reason that must appear both in the file set aside
    /// and in the log line.
    /// </summary>
    [Theory]
    [InlineData(Unusable.EditedValue, "signature does not match")]
    [InlineData(Unusable.EditedSignature, "signature does not match")]
    [InlineData(Unusable.MissingSignature, "signature does not match")]
    [InlineData(Unusable.SignedButNotJson, "cannot be read (malformed JSON")]
    [InlineData(Unusable.SignedButNotAnObject, "cannot be read (JSON Array")]
    public void An_unusable_stored_profile_is_written_aside_with_its_signature_before_the_fresh_one_replaces_it(Unusable how, string why)
    {
        // Starts from a genuine saved profile with gold 500 and 12 levels, so that a damaged
        // record taken up by mistake would show in the numbers checked after the restart.
        GameUser.ReadFromLocal();
        P.gold = 500;
        P.levels = 12;
        GameUser.Save();
        switch (how)
        {
            case Unusable.EditedValue: Preferences.SetString("key_useInfo", Preferences.GetString("key_useInfo")!.Replace("\"gold\":500", "\"gold\":99999")); break;
            case Unusable.EditedSignature: Preferences.SetString("key_useInfo_s", new string('0', 32)); break;
            case Unusable.MissingSignature: Preferences.DeleteKey("key_useInfo_s"); break;
            case Unusable.SignedButNotJson: Storage.WriteConfig(Storage.TypeInfos, "{\"gold\":500,\"levels\":1"); break;
            case Unusable.SignedButNotAnObject: Storage.WriteConfig(Storage.TypeInfos, "[500, 12]"); break;
        }
        // Value and signature are captured before the restart, because the load overwrites both
        // entries with the fresh profile.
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
            // With the signature entry deleted GetString gives null, and the file then records an
            // empty text for it.
            Assert.Equal(signature ?? "", root.GetProperty("signature").GetString());
            Assert.Contains(why, root.GetProperty("reason").GetString());
        }
        var line = Assert.Single(EngineLog.Recent, l => l.Contains("profile-unreadable-"));
        Assert.StartsWith("warning: profile: the stored profile is unusable: ", line);
        Assert.Contains(why, line);
        Assert.Contains(file, line);
    }

    /// <summary>
    /// The two bad records are set aside in quick succession, perhaps within the same second of the
    /// file name's time stamp. The second must still get a name of its own, or the first player's
    /// text would be overwritten.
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

        // The texts are searched for with their quotes, as whole JSON strings, so a shortened copy
        // would not match.
        var texts = Directory.GetFiles(data, "profile-unreadable-*.json").Select(File.ReadAllText).ToArray();
        Assert.Equal(2, texts.Length);
        Assert.Single(texts, t => t.Contains("\"first, not JSON\""));
        Assert.Single(texts, t => t.Contains("\"second, not JSON\""));
    }

    /// <summary>
    /// The record lacks version, roleCount and the sound settings, which must keep the values a new
    /// profile has. The nulls inside the formation must become an empty row and a default enemy, so
    /// code walking the lists meets no null and later entries keep their index.
    /// </summary>
    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        Storage.WriteConfig(Storage.TypeInfos, "{\"gold\":50,\"futureFeature\":{\"a\":1},\"lastEnemyLevel\":{\"enemyRows\":[null,{\"enemyInfos\":[null,{\"maxLife\":5,\"nowLife\":3}]}]}}");

        Assert.True(GameUser.ReadFromLocal());

        Assert.Equal((50, 3, true, true, 1), (P.gold, P.roleCount, P.music, P.vibration, P.version));
        Assert.Equal(2, P.lastEnemyLevel.enemyRows.Count);
        Assert.Empty(P.lastEnemyLevel.enemyRows[0].enemyInfos);
        Assert.NotNull(P.lastEnemyLevel.enemyRows[1].enemyInfos[0]);
        Assert.Equal(3f, P.lastEnemyLevel.enemyRows[1].enemyInfos[1].nowLife);
    }

    /// <summary>
    /// These numbers all fit an int but break the bounds of the game, for example weaponLevel
    /// 2147483647 against MaxUpgradeLevel. The four corrections share one log line, and music,
    /// which is valid, stays false.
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

    /// <summary>A profile some way into the game, as the game stores it, with <paramref name="member"/> written as <paramref name="number"/>.</summary>
    private static (GameUser user, string text) StoredWith(string member, string number)
    {
        // The values agree with one another, so loading finds nothing else to correct: role level
        // 3 and weapon level 2 give life (3 + 2 + 1) squared = 36, and group 0 is already
        // unlocked.
        var user = new GameUser { gold = 40, levels = 9, roleCount = 130, roleCountLevel = 20, roleLevel = 3, weaponLevel = 2, inGameTimes = 4, helpProgress = 1, curRoleGroupIndex = 0 };
        (user.roleLife, user.rolePower) = (36f, 36f * 0.6f * 0.4f);
        user.unlockRoleGroup.Add(0);
        user.alreadyClickAds.Add(1);
        user.lastEnemyLevel = Formation();
        string text = JsonFields.ToJson(user);
        // The profile's own member comes before the formation's members of the same name.
        var at = new System.Text.RegularExpressions.Regex($"(\"{member}\":)[-0-9.eE+]+");
        // Replaces the first match alone. The braces in ${1} matter: a bare $1 followed by
        // 5000000000 would be read as a much larger group number. The returned user keeps its
        // original value, so the caller must set the expected one.
        return (user, at.Replace(text, "${1}" + number, 1));
    }

    [Theory]
    // stored member, its number → the value it loads as; the note the warning gives
    [InlineData("gold", "5000000000", int.MaxValue, "gold 5000000000 -> 2147483647")]
    [InlineData("gold", "-5000000000", 0, "gold -5000000000 -> 0")]
    [InlineData("gold", "1e400", int.MaxValue, "gold 1e400 -> 2147483647")]
    [InlineData("levels", "99999999999", GameUser.MaxLevels, "levels 99999999999 -> 1000000")]
    [InlineData("roleCount", "5000000000", GameUser.MaxRoleCount, "roleCount 5000000000 -> 100000000")]
    [InlineData("roleCount", "-1e30", GameUser.MinRoleCount, "roleCount -1e30 -> 1")]
    [InlineData("roleCountLevel", "2.5e9", GameUser.MaxUpgradeLevel, "roleCountLevel 2.5e9 -> 10000")]
    [InlineData("curRoleGroupIndex", "3000000000", int.MaxValue, "curRoleGroupIndex 3000000000 -> 2147483647")]
    public void A_number_too_large_for_its_field_is_corrected_with_a_warning_and_the_rest_of_the_record_loads_untouched(string member, string number, int value, string note)
    {
        var (user, text) = StoredWith(member, number);
        // Stored through WriteConfig so that the altered text carries a valid signature. Without
        // one the whole record would be set aside and no single number corrected.
        Storage.WriteConfig(Storage.TypeInfos, text);

        Assert.True(GameUser.ReadFromLocal());

        var line = Assert.Single(EngineLog.Recent, l => l.Contains("out of range"));
        // The whole line is compared, so a second correction anywhere in the record would fail
        // here. The note quotes the number as it was written, 1e400 included, though no double can
        // hold that.
        Assert.Equal($"warning: profile: stored values out of range were corrected: {note}", line);
        // Every other field is what was stored; the start-up is counted.
        typeof(GameUser).GetField(member)!.SetValue(user, value);
        // StoredWith set 4 starts and this load counts one more, so 5 is expected.
        user.inGameTimes += 1;
        Assert.Equal(JsonFields.ToJson(user), JsonFields.ToJson(P));
        Assert.Equal(JsonFields.ToJson(P), Stored);
    }

    [Fact]
    public void Numbers_too_large_inside_the_saved_formation_are_named_by_their_place_and_the_formation_is_dropped()
    {
        // Gold is 40 already, so this leaves the record as it is and serves to get the matching
        // pair of profile and text.
        var (user, text) = StoredWith("gold", "40");
        // 1e39 lies beyond the largest float, about 3.4e38. The closing brace in the second
        // pattern confines it to the first enemy: the profile's own gold is followed by a comma,
        // and the third enemy's 35 does not match.
        text = text.Replace("\"maxLife\":120.25", "\"maxLife\":1e39").Replace("\"gold\":3}", "\"gold\":5000000000}");
        Storage.WriteConfig(Storage.TypeInfos, text);

        Assert.True(GameUser.ReadFromLocal());

        var line = Assert.Single(EngineLog.Recent, l => l.Contains("out of range"));
        Assert.Contains("lastEnemyLevel.enemyRows[0].enemyInfos[0].gold 5000000000 -> 2147483647", line);
        Assert.Contains("lastEnemyLevel.enemyRows[1].enemyInfos[0].maxLife 1e39 -> 3.4028235E+38", line);
        // Held at the ends of their types, both are still past what a saved enemy may carry: no battle to resume.
        Assert.Contains("lastEnemyLevel dropped", line);
        // The expected profile has an empty formation and is otherwise unchanged, so dropping the
        // battle must not cost the player anything else.
        user.lastEnemyLevel = new EnemyLevelForSave();
        user.inGameTimes += 1;
        Assert.Equal(JsonFields.ToJson(user), JsonFields.ToJson(P));
    }

    [Fact]
    public void Sums_stop_at_the_end_of_their_range_instead_of_wrapping()
    {
        // A plain int sum of these two would wrap to a negative amount. The case below checks the
        // other end, where 5 - 50 must stop at 0.
        P.gold = int.MaxValue - 1;
        P.AddGold(50);
        Assert.Equal(int.MaxValue, P.gold);
        P.gold = 5;
        P.AddGold(-50);
        Assert.Equal(0, P.gold);

        P.levels = GameUser.MaxLevels;
        P.WinLevel();
        Assert.Equal(GameUser.MaxLevels, P.levels);

        // The stored crowd passes the largest crowd a run builds, and stops only at its own bound.
        P.roleCount = GameUser.roleMaxNumLimited - 1;
        P.AddRoles(3);
        Assert.Equal(GameUser.roleMaxNumLimited + 2, P.roleCount);
        P.roleCount = GameUser.MaxRoleCount - 1;
        P.AddRoles(3);
        Assert.Equal(GameUser.MaxRoleCount, P.roleCount);
        // The count already stands at its bound of 100000000, so adding int.MaxValue overflows an
        // int unless the sum is made in a wider type or checked first.
        P.AddRoles(int.MaxValue);
        Assert.Equal(GameUser.MaxRoleCount, P.roleCount);

        Assert.Equal(GameUser.MaxUpgradeLevel, GameUser.NextUpgradeLevel(GameUser.MaxUpgradeLevel));
        // int.MaxValue / 2 is 1073741823, and three times that is 3221225469, past what an int
        // holds.
        Assert.Equal(int.MaxValue, GameUser.Times(int.MaxValue / 2, 3));

        // Every upgrade at its top still gives a finite role and a price inside the cap.
        (P.roleLevel, P.weaponLevel, P.roleCountLevel) = (GameUser.MaxUpgradeLevel, GameUser.MaxUpgradeLevel, GameUser.MaxUpgradeLevel);
        GameUser.UpgradeParam();
        // With both levels at 10000 the life is 20001 squared, roughly 400 million. That is well
        // within a float, so the strength stays finite.
        Assert.Equal((2f * GameUser.MaxUpgradeLevel + 1) * (2f * GameUser.MaxUpgradeLevel + 1), P.roleLife);
        Assert.Equal(200, GameUser.GetUpgradeWeaponRequest());
    }

    /// <summary>
    /// The three getters give the same price, which depends on the sum of the levels: 2 + 3 + 4 = 9
    /// upgrades cost 2 * 9 + 2 = 20. The sum 99 reaches 200 exactly, and 40 + 40 + 40 would cost
    /// 242 but is held at 200.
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
    /// The reward is 3 plus the levels won, held at 50: level 47 just reaches the cap and level 500
    /// stays on it.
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
    /// At level 0 the budget equals the crowd for 3 and 14 roles but is four times the crowd for
    /// 30. Levels raise it too: 3 roles at level 2 give 14.52, or 4.84 per role.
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
    /// Life is the square of role level + weapon level + 1, so 3 and 1 give 25, except that with no
    /// upgrades it is 2 and not 1. Power is life * 0.6 * 0.4, here 6. The roleCountLevel of 7 is
    /// set to show that it plays no part.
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
        Assert.Equal(power, P.rolePower, 1e-5f);
        Assert.Equal(JsonFields.ToJson(P), Stored);
    }
}
