namespace SpireCrowd.Game;

/// <summary>One enemy of a formation: its role template and its stats.</summary>
[Serializable]
public class EnemyInfo
{
    /// <summary>Extra turn about the vertical axis, in degrees, given to the placed enemy.</summary>
    public float addDegree;

    /// <summary>Root object of the enemy's role template; shared with the catalogue, never cloned by a copy.</summary>
    public GameObject? rolePrefab;

    public float maxLife;
    public float nowLife;
    public float power;
    public int gold = 1;

    /// <summary>For the serializer and the cloner.</summary>
    public EnemyInfo() { }

    public EnemyInfo(GameObject? newRolePrefab, float newMaxLife, float newLife, float newPower, int newGold, float nowAddDegree)
    {
        rolePrefab = newRolePrefab;
        maxLife = newMaxLife;
        nowLife = newLife;
        power = newPower;
        gold = newGold;
        addDegree = nowAddDegree;
    }

    public EnemyInfo Copy() => new(rolePrefab, maxLife, nowLife, power, gold, addDegree);
}
