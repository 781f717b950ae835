namespace SpireCrowd.Game;

/// <summary>The saved copy of the last formation fought, with each enemy's remaining life; no rows means no battle to resume.</summary>
[Serializable]
public class EnemyLevelForSave
{
    public List<EnemyRow> enemyRows = new();

    public EnemyLevelForSave Copy()
    {
        var save = new EnemyLevelForSave();
        foreach (var row in enemyRows) save.enemyRows.Add(row.Copy());
        return save;
    }
}
