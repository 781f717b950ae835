namespace SpireCrowd.Game;

/// <summary>The role templates a scene hands to the crowd, the tower and the enemy catalogue; all of them stay inactive.</summary>
public sealed class RoleTemplates
{
    /// <summary>The one animator controller every role plays.</summary>
    public AnimatorController roleController = null!;

    /// <summary>For <c>Player.playerRoles</c>: group 0 holds the player's role kinds by role level.</summary>
    public RoleGroup[] skinGroups = [];

    /// <summary>For <c>Player.allWeapons</c>, in upgrade order.</summary>
    public List<Weapon> weapons = new();

    /// <summary>Normal enemy kinds, weakest look first.</summary>
    public List<GameObject> enemies = new();

    /// <summary>Boss kinds (<c>Role.isBoss</c>).</summary>
    public List<GameObject> bosses = new();

    /// <summary>Effect shown over a new crowd member (<c>Player.bornGo</c>).</summary>
    public GameObject bornGo = null!;

    /// <summary>Effect shown over a new weapon (<c>Player.weaponBornGo</c>).</summary>
    public GameObject weaponBornGo = null!;

    /// <summary>The puff round a stair block as it is laid (<c>Player.dustGo</c>).</summary>
    public GameObject dustGo = null!;

    /// <summary>The shower over the battle floor on a win (<c>Player.confettiGo</c>).</summary>
    public GameObject confettiGo = null!;

    /// <summary>A coin with a rigid body (<c>Player.goldGo</c>).</summary>
    public GameObject goldGo = null!;

    /// <summary>The blast of a destroyed dangerous block (<c>Game.baoEF</c>).</summary>
    public GameObject baoEF = null!;

    /// <summary>The role template of a role level in group 0, clamped to the last one.</summary>
    public GameObject PlayerRole(int roleLevel)
    {
        var list = skinGroups[0].rolesPrefabs;
        return list[Math.Clamp(roleLevel, 0, list.Count - 1)];
    }
}
