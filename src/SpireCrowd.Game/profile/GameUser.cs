namespace SpireCrowd.Game;

/// <summary>
/// The player's profile, stored as one JSON text in the signed entry "useInfo", and the economy formulas
/// that depend on it. The public instance fields are the stored record, in this order.
/// </summary>
[Serializable]
public class GameUser
{
    /// <summary>Largest crowd the game builds; a formation offers no captive role once the crowd has it.</summary>
    public const int roleMaxNumLimited = 116;

    private static GameUser instance = new();

    public static GameUser Instance => instance;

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

    /// <summary>Loads the stored profile; true when one was found and read. Runs the start-up fix-ups either way.</summary>
    public static bool ReadFromLocal()
    {
        string text = Storage.ReadConfig(Storage.TypeInfos, "");
        bool found = false;
        if (text.Length > 0)
        {
            var loaded = Parse(text);
            if (loaded is not null)
            {
                instance = loaded;
                found = true;
            }
        }
        instance.CheckCompatible();
        return found;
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
        inGameTimes += 1;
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

    private static GameUser? Parse(string text)
    {
        try
        {
            var user = JsonFields.FromJson<GameUser>(text);
            user.FillEmptyFormationSlots();
            return user;
        }
        catch (FormatException e)
        {
            // The text goes to the log so a maintainer can still recover the player's progress.
            EngineLog.Warn($"profile: the stored profile cannot be read ({e.Message}); starting with a fresh profile. Stored text: {text}");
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
    internal static void ResetForTests() => instance = new GameUser();
}
