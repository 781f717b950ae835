namespace SpireCrowd.Game;

/// <summary>
/// The game's looks, by the name its templates give a <see cref="MeshRenderer"/>; a host draws a shape for each.
/// Shapes are in the model's own frame; the tower pieces are modelled z-up and stood up by their x tilt of -90.
/// </summary>
public static class MeshKinds
{
    /// <summary>A tower block: one slot's ring segment (<see cref="Levels.StepRot"/>), pivot on the axis, z-up, one layer (<see cref="Levels.StepHigh"/>) tall.</summary>
    public const string Block = "block";

    /// <summary>The winning tile laid at the top: the block's segment, flatter.</summary>
    public const string WinTile = "win_tile";

    /// <summary>A cylinder on the axis, z-up, one layer tall per unit of local z scale (pillar, cap and pole).</summary>
    public const string Pillar = "pillar";

    /// <summary>A character's standing body, posed from the animator found on its object or a parent: <see cref="MeshSizes.RoleTall"/> tall at scale 1.</summary>
    public const string Role = "role";

    /// <summary>A character's falling body: the same figure, limp.</summary>
    public const string RoleDown = "role_down";

    public const string WeaponSword = "weapon_sword";
    public const string WeaponAxe = "weapon_axe";
    public const string WeaponHammer = "weapon_hammer";
    public const string WeaponSpear = "weapon_spear";

    /// <summary>A gold coin on edge, <see cref="MeshSizes.CoinAcross"/> wide at scale 1.</summary>
    public const string Coin = "coin";
    public const string Burst = "burst";

    /// <summary>A puff of dust round a stair block just laid, spreading and fading over the effect's life.</summary>
    public const string Dust = "dust";

    /// <summary>A shower of paper bits over the battle floor on a win, falling and spreading over the effect's life.</summary>
    public const string Confetti = "confetti";
    public const string Birth = "birth";
    public const string SpeedUp = "speed_up";

    /// <summary>Streaks left behind a body in the super run: they trail along its -z, flickering.</summary>
    public const string Trail = "trail";
    public const string Cloud = "cloud";

    /// <summary>The sky dome; its gradient turns with the material's "_Rotation" (degrees).</summary>
    public const string Sky = "sky";
}
