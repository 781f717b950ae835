namespace SpireCrowd.Game;

/// <summary>
/// The enemy formation catalogue, numbered from 0 group after group. A level gets a copy of its formation
/// with life, damage and gold rescaled to the player's strength, the level number and the recent failures;
/// the catalogue itself is never changed.
/// </summary>
public sealed class Enemies : Component
{
    public List<EnemyLevelGroup> enemyGroups = new();

    /// <summary>-1: formations follow the level number; otherwise every level uses this formation.</summary>
    public int testIndex = -1;

    /// <summary>Failed attempts since the last won level; lives for the process, never saved.</summary>
    public static int gameFailCount;

    internal static void ResetForTests() => gameFailCount = 0;

    public int GetLevelNum()
    {
        int n = 0;
        foreach (var group in enemyGroups) n += group.enemyList.Count;
        return n;
    }

    public EnemyLevel? GetEnemyLevel(int index)
    {
        var group = Locate(index, out int delta);
        return group ? group!.enemyList[delta] : null;
    }

    public EnemyLevelGroup? GetEnemyLevelGroup(int index) => Locate(index, out _);

    public int GetEnemyLevelGroupDeltaIndex(int index) => Locate(index, out int delta) ? delta : -1;

    /// <summary>How many of the formations before <paramref name="index"/> free a captive role.</summary>
    public int GetEnemyRewardRoleCount(int index)
    {
        int k = 0, count = 0;
        foreach (var group in enemyGroups)
        {
            foreach (var formation in group.enemyList)
            {
                if (k >= index) return count;
                if (formation.rewardType == EnemyLevel.RewardType.ROLE) count++;
                k++;
            }
        }
        return count;
    }

    /// <summary>A copy of the formation for level number <paramref name="index"/>, rescaled; past the end the catalogue starts again.</summary>
    public EnemyLevel CreateEnemyLevel(int index)
    {
        int k = testIndex != -1 ? testIndex : index;
        int total = GetLevelNum();
        if (k >= total) k %= total;
        var f = GetEnemyLevel(k)!.Copy();

        var user = GameUser.Instance;
        if (user.roleCount >= GameUser.roleMaxNumLimited) f.rewardType = EnemyLevel.RewardType.NONE;

        int bosses = 0, normals = 0;
        foreach (var row in f.enemyRows)
            foreach (var info in row.enemyInfos)
                if (IsBoss(info)) bosses++;
                else normals++;

        float power = GameUser.GetEnemyTotallyPower();
        int gold = GameUser.GetLevelRewardGold();
        // Every sixth formation, from the fifth on, pays half as much again.
        if (k % 6 == 4) gold = (int)(gold * 1.5f);

        int bossGold, normalGold;
        float bossBase, normalBase;
        if (bosses > 0 && normals > 0)
        {
            bossGold = (int)(gold * 0.7f / bosses);
            normalGold = (int)(gold * 0.3f / normals);
            bossBase = power * 0.5f / bosses;
            normalBase = power * 0.5f / normals;
        }
        else if (bosses > 0)
        {
            bossGold = gold / bosses;
            normalGold = 0;
            bossBase = power / bosses;
            normalBase = 0f;
        }
        else
        {
            bossGold = 0;
            normalGold = normals > 0 ? gold / normals : 0;
            bossBase = 0f;
            normalBase = normals > 0 ? power / normals : 0f;
        }

        int fails = gameFailCount;
        bool loneBoss = bosses == 1 && normals == 0;
        foreach (var row in f.enemyRows)
        {
            foreach (var info in row.enemyInfos)
            {
                float life, hit;
                if (IsBoss(info))
                {
                    info.gold = bossGold;
                    float r = loneBoss ? Rand.Range(1f, 1.5f) : Rand.Range(0.5f, 0.9f);
                    float c = loneBoss ? -0.5f : -0.3f;
                    life = bossBase * (r + fails * c);
                    hit = bossBase * Rand.Range(0.4f, 0.8f);
                }
                else
                {
                    info.gold = normalGold;
                    life = normalBase * (Rand.Range(0.2f, 0.7f) - fails * 0.2f);
                    hit = normalBase * Rand.Range(0.2f, 0.5f);
                }
                life = MathF.Max(life, 1f);
                info.nowLife = life;
                info.maxLife = life;
                if (info.gold < 1) info.gold = 1;
                info.power = hit < 1f ? 0.4f : 0.4f * hit;
            }
        }
        return f;
    }

    private EnemyLevelGroup? Locate(int index, out int delta)
    {
        delta = -1;
        if (index < 0) return null;
        int start = 0;
        foreach (var group in enemyGroups)
        {
            int count = group.enemyList.Count;
            if (index < start + count)
            {
                delta = index - start;
                return group;
            }
            start += count;
        }
        return null;
    }

    private static bool IsBoss(EnemyInfo info)
    {
        if (!info.rolePrefab) return false;
        var role = info.rolePrefab!.GetComponent<Role>();
        return role && role!.isBoss;
    }
}
