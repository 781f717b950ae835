namespace SpireCrowd.Game;

/// <summary>
/// One enemy formation: rows of enemies, front row first, and what winning it frees besides gold.
/// Authored in the scene as a component; the copies made for a level belong to no scene object.
/// </summary>
public sealed class EnemyLevel : Component
{
    public enum RewardType
    {
        NONE = 0,
        ROLE = 1,
    }

    public RewardType rewardType = RewardType.NONE;
    public List<EnemyRow> enemyRows = new();

    public EnemyLevel Copy()
    {
        var copy = new EnemyLevel { rewardType = rewardType };
        foreach (var row in enemyRows) copy.enemyRows.Add(row.Copy());
        return copy;
    }

    public EnemyLevelForSave CopyForSave()
    {
        var save = new EnemyLevelForSave();
        foreach (var row in enemyRows) save.enemyRows.Add(row.Copy());
        return save;
    }
}
