namespace SpireCrowd.Game;

/// <summary>One row of a formation, its enemies in placement order.</summary>
[Serializable]
public class EnemyRow
{
    public List<EnemyInfo> enemyInfos = new();

    public EnemyRow Copy()
    {
        var row = new EnemyRow();
        foreach (var info in enemyInfos) row.enemyInfos.Add(info.Copy());
        return row;
    }
}
