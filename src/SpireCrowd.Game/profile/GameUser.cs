namespace SpireCrowd.Game;

/// <summary>
/// The player's profile, stored as one JSON text in the signed entry "useInfo", and the economy formulas
/// that depend on it. The public instance fields are the stored record, in this order.
/// </summary>
[Serializable]
public class GameUser
{
    /// <summary>
    /// Largest crowd the game builds; a formation offers no captive role once the crowd has it. The stored role count
    /// may pass it (crowd upgrades, the idle roles of a won run): the enemies are scaled to that count all the same.
    /// </summary>
    public const int roleMaxNumLimited = 116;

    // The range of every stored field. A loaded profile is brought into it, and every later change stays in it
    // (sums stop at the end of the range instead of wrapping round), so no stored value can crash or lock a start.
    // Everything the game itself writes lies inside it and loads back unchanged.
    //   gold, inGameTimes              0 .. int.MaxValue
    //   levels                         0 .. MaxLevels
    //   helpProgress                   0 .. 1
    //   curRoleGroupIndex              0 .. int.MaxValue (the skin groups wrap round)
    //   unlockRoleGroup                indices >= 0, each once, group 0 among them
    //   roleCount                      MinRoleCount .. MaxRoleCount
    //   roleCountLevel, roleLevel,
    //   weaponLevel                    0 .. MaxUpgradeLevel
    //   roleLife, rolePower            derived from the upgrade levels at every start-up
    //   lastEnemyLevel                 kept when every enemy has 0 <= nowLife <= maxLife <= MaxEnemyLife,
    //                                  0 <= power <= MaxEnemyPower, |addDegree| <= MaxEnemyTurn and
    //                                  0 <= gold <= MaxEnemyGold,
    //                                  also when none of them lives (the next attempt then places none);
    //                                  otherwise dropped: no battle to resume
    //   alreadyClickAds                indices of GameOver.otherGames, each once
    // A stored number too large for its field's type is held at the end of the type's range first, then at the
    // field's own, and named in the same warning.

    /// <summary>Smallest crowd a run starts with.</summary>
    public const int MinRoleCount = 1;

    /// <summary>
    /// Largest stored role count, far past what play reaches. Beyond roleMaxNumLimited only crowd upgrades add roles
    /// (battle rewards stop at it): one video-paid upgrade of 3 a scene load at most, and gold-paid ones of 1 at 200
    /// gold once 99 upgrades are bought, from the few hundred gold a run pays at most, so under 5 roles a run of half
    /// a minute or more. 100 million roles take some 20 million runs: about 19 years of non-stop play.
    /// </summary>
    public const int MaxRoleCount = 100_000_000;

    /// <summary>Most levels a profile counts; far beyond any real play, low enough that level numbers never wrap.</summary>
    public const int MaxLevels = 1_000_000;

    /// <summary>Highest level of each upgrade; keeps (role + weapon + 1)² and the prices inside int.</summary>
    public const int MaxUpgradeLevel = 10_000;

    /// <summary>
    /// Most life a saved enemy may have. The formation budget at the highest level and the largest crowd the profile
    /// allows is about 5.9e21 and a lone boss takes up to 1.5 times it; a hundred times that still leaves the physics
    /// (a role's mass follows its life) many orders of magnitude below where float products overflow.
    /// </summary>
    public const float MaxEnemyLife = 1e24f;

    /// <summary>Most power a saved enemy may strike with: its blow is at most 0.4 of 0.8 of that same budget, so life's bound holds it.</summary>
    public const float MaxEnemyPower = MaxEnemyLife;

    /// <summary>
    /// Most gold a saved enemy may carry: a formation pays at most 50, half as much again every sixth, all of it to a
    /// lone boss (75); a thousand coins still drip out within two minutes.
    /// </summary>
    public const int MaxEnemyGold = 1000;

    /// <summary>Largest extra turn of a saved enemy: the catalogue's largest entry turn plus its copies' steps.</summary>
    public const float MaxEnemyTurn = EnemyCatalogueFile.MaxTurn * EnemyCatalogueFile.MaxCount;

    private static GameUser instance = new();

    public static GameUser Instance => instance;

    /// <summary>
    /// The stored profile has been read (or found absent) in this process. Until then the profile in memory is only
    /// the fresh default, which the pause hook must not write over a player's stored progress (a start-up that
    /// fails before the profile is read still gets a pause from the host on its way out).
    /// </summary>
    public static bool IsLoaded { get; private set; }

    public bool alreadyRate;
    public int inGameTimes;
    public int helpProgress;
    public int gold;
    public int levels;
    public int curRoleGroupIndex;
    public List<int> unlockRoleGroup = new();
    public int roleCount = 3;
    public int roleCountLevel;
    public int roleLevel;
    public int weaponLevel;
    public float roleLife = 1f;
    public float rolePower = 1f;
    public EnemyLevelForSave lastEnemyLevel = new();
    public List<int> alreadyClickAds = new();
    public bool vibration = true;
    public bool music = true;
    public int version = InitScript.version;

    /// <summary>
    /// Loads the stored profile; true when one was found and read. Runs the start-up fix-ups either way. A stored
    /// profile that cannot be used (its signature fails, or it does not parse) is written aside to a file of its
    /// own before the fresh profile replaces it.
    /// </summary>
    public static bool ReadFromLocal()
    {
        string text = Storage.ReadConfig(Storage.TypeInfos, "");
        bool found = false;
        if (text.Length > 0)
        {
            var held = new List<JsonHeldNumber>();
            var loaded = Parse(text, held, out string problem);
            if (loaded is not null)
            {
                var fixes = loaded.BringIntoRange(held);
                if (fixes.Count > 0) EngineLog.Warn($"profile: stored values out of range were corrected: {string.Join(", ", fixes)}");
                instance = loaded;
                found = true;
            }
            else SetAside($"it cannot be read ({problem})");
        }
        else if (Storage.HasUnsignedValue(Storage.TypeInfos))
        {
            SetAside("its signature does not match");
        }
        IsLoaded = true;
        instance.CheckCompatible();
        return found;
    }

    private static void SetAside(string why)
    {
        string? path = Storage.SetAside(Storage.TypeInfos, "profile", why);
        if (path is not null)
            EngineLog.Warn($"profile: the stored profile is unusable: {why}; its text and signature are kept in {path}; starting with a fresh profile");
        else
            EngineLog.Warn($"profile: the stored profile is unusable: {why}; starting with a fresh profile");
    }

    /// <summary>Start-up fix-ups of a loaded or fresh profile; ends with a save.</summary>
    public void CheckCompatible()
    {
        if (version != InitScript.version)
        {
            version = InitScript.version;
            Save();
        }
        if (unlockRoleGroup.Count == 0) unlockRoleGroup.Add(0);
        inGameTimes = Add(inGameTimes, 1, 0, int.MaxValue);
        UpgradeParam();
    }

    public static void Save() => Storage.WriteConfig(Storage.TypeInfos, JsonFields.ToJson(instance));

    /// <summary>Recomputes the role's life and power from the upgrade levels, then saves.</summary>
    public static void UpgradeParam()
    {
        var p = instance;
        int n = p.roleLevel + p.weaponLevel + 1;
        p.roleLife = n * n;
        if (p.roleLife < 2f) p.roleLife = 2f;
        p.rolePower = p.roleLife * 0.6f;
        p.rolePower *= 0.4f;
        Save();
    }

    /// <summary>Adds (or with a negative amount takes) gold; the sum stops at 0 and at int.MaxValue.</summary>
    public void AddGold(int amount) => gold = Add(gold, amount, 0, int.MaxValue);

    /// <summary>Counts a won level.</summary>
    public void WinLevel() => levels = Add(levels, 1, 0, MaxLevels);

    /// <summary>
    /// Grows the stored crowd by <paramref name="count"/> roles; it may pass <see cref="roleMaxNumLimited"/> (a run
    /// still builds no more members than that) and stops at <see cref="MaxRoleCount"/>.
    /// </summary>
    public void AddRoles(int count) => roleCount = Add(roleCount, count, MinRoleCount, MaxRoleCount);

    /// <summary>One more upgrade level, never past <see cref="MaxUpgradeLevel"/>.</summary>
    public static int NextUpgradeLevel(int level) => Add(level, 1, 0, MaxUpgradeLevel);

    /// <summary><paramref name="value"/> + <paramref name="amount"/> in 64 bits, then held to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static int Add(int value, int amount, int min, int max) => (int)Math.Clamp((long)value + amount, min, max);

    /// <summary><paramref name="value"/> × <paramref name="factor"/>, stopping at the ends of int instead of wrapping.</summary>
    public static int Times(int value, int factor) => (int)Math.Clamp((long)value * factor, int.MinValue, int.MaxValue);

    /// <summary>
    /// Brings every field into its range (listed above); returns a note per corrected field, for the log, starting
    /// with the numbers that the reader had to hold at the end of their type (<paramref name="held"/>).
    /// </summary>
    internal List<string> BringIntoRange(IReadOnlyList<JsonHeldNumber>? held = null)
    {
        var fixes = new List<string>();
        var heldAt = new Dictionary<string, (int note, string written)>(StringComparer.Ordinal);
        foreach (var h in held ?? [])
        {
            heldAt[h.Path] = (fixes.Count, h.Written);
            fixes.Add($"{h.Path} {h.Written} -> {h.Held}");
        }
        void Hold(string name, ref int field, int min, int max)
        {
            int inRange = Math.Clamp(field, min, max);
            if (inRange == field) return;
            // One note per field, from the number as stored to the value it ends up with.
            if (heldAt.TryGetValue(name, out var h)) fixes[h.note] = $"{name} {h.written} -> {inRange}";
            else fixes.Add($"{name} {field} -> {inRange}");
            field = inRange;
        }
        Hold(nameof(gold), ref gold, 0, int.MaxValue);
        Hold(nameof(inGameTimes), ref inGameTimes, 0, int.MaxValue);
        Hold(nameof(levels), ref levels, 0, MaxLevels);
        Hold(nameof(helpProgress), ref helpProgress, 0, 1);
        Hold(nameof(curRoleGroupIndex), ref curRoleGroupIndex, 0, int.MaxValue);
        Hold(nameof(roleCount), ref roleCount, MinRoleCount, MaxRoleCount);
        Hold(nameof(roleCountLevel), ref roleCountLevel, 0, MaxUpgradeLevel);
        Hold(nameof(roleLevel), ref roleLevel, 0, MaxUpgradeLevel);
        Hold(nameof(weaponLevel), ref weaponLevel, 0, MaxUpgradeLevel);

        unlockRoleGroup ??= new List<int>();
        var groups = unlockRoleGroup.Where(g => g >= 0).Distinct().ToList();
        if (groups.Count > 0 && !groups.Contains(0)) groups.Insert(0, 0);
        if (!groups.SequenceEqual(unlockRoleGroup)) fixes.Add($"{nameof(unlockRoleGroup)} [{string.Join(",", unlockRoleGroup)}] -> [{string.Join(",", groups)}]");
        unlockRoleGroup = groups;

        alreadyClickAds ??= new List<int>();
        var clicked = alreadyClickAds.Where(i => i >= 0 && i < GameOver.otherGames.Length).Distinct().ToList();
        if (!clicked.SequenceEqual(alreadyClickAds)) fixes.Add($"{nameof(alreadyClickAds)} [{string.Join(",", alreadyClickAds)}] -> [{string.Join(",", clicked)}]");
        alreadyClickAds = clicked;

        lastEnemyLevel ??= new EnemyLevelForSave();
        if (lastEnemyLevel.enemyRows.Count > 0 && !IsResumable(lastEnemyLevel))
        {
            fixes.Add($"{nameof(lastEnemyLevel)} dropped (a life or stat that is not a number in its range)");
            lastEnemyLevel = new EnemyLevelForSave();
        }
        return fixes;
    }

    // A saved battle resumes when every enemy record could have come from a real fight. One where every enemy fell
    // with the crowd is such a record: the next attempt meets none of them.
    private static bool IsResumable(EnemyLevelForSave save)
    {
        foreach (var row in save.enemyRows)
            foreach (var info in row.enemyInfos)
            {
                // Each test is false for NaN, so a value that is not a number fails one of them.
                if (!(MathF.Abs(info.addDegree) <= MaxEnemyTurn) || !(info.power >= 0f && info.power <= MaxEnemyPower)
                    || info.gold < 0 || info.gold > MaxEnemyGold
                    || !(info.nowLife >= 0f && info.nowLife <= info.maxLife && info.maxLife <= MaxEnemyLife)) return false;
            }
        return true;
    }

    public static int GetUpgradeRoleLevelRequest() => UpgradePrice();

    public static int GetUpgradeRoleCountLevelRequest() => GetUpgradeRoleLevelRequest();

    public static int GetUpgradeWeaponRequest() => UpgradePrice();

    public static int GetLevelRewardGold() => Math.Min(instance.levels + 3, 50);

    public static float GetEnemyTotallyPower()
    {
        float c = instance.roleCount;
        float b = c / 15f + instance.levels;
        if (b < 1f) b = 1f;
        return b * b * c;
    }

    private static int UpgradePrice()
    {
        var p = instance;
        int s = p.roleLevel + p.weaponLevel + p.roleCountLevel;
        return Math.Min(2 * s + 2, 200);
    }

    private static GameUser? Parse(string text, List<JsonHeldNumber> held, out string problem)
    {
        try
        {
            var user = JsonFields.FromJson<GameUser>(text, held);
            user.FillEmptyFormationSlots();
            problem = "";
            return user;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    // An unreadable list element comes back as null; an empty slot keeps the others at their positions.
    private void FillEmptyFormationSlots()
    {
        var rows = lastEnemyLevel.enemyRows;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i] ??= new EnemyRow();
            var infos = rows[i].enemyInfos;
            for (int j = 0; j < infos.Count; j++) infos[j] ??= new EnemyInfo();
        }
    }

    /// <summary>Back to the fresh profile of a new process.</summary>
    internal static void ResetForTests()
    {
        instance = new GameUser();
        IsLoaded = false;
    }
}
