namespace SpireCrowd.Game;

/// <summary>A group of consecutive formations; the level progress strip shows one group at a time.</summary>
public sealed class EnemyLevelGroup : Component
{
    public List<EnemyLevel> enemyList = new();

    public EnemyLevel GetEnemyLevel(int index) => enemyList[index];
}
