namespace SpireCrowd.Tools.Balance;

/// <summary>The profile a player of one kind has on reaching a tower (level numbers from 0), after spending what they had.</summary>
internal sealed record Rung(int Level, int Gold, int RoleCount, int RoleLevel, int WeaponLevel, int RoleCountLevel, int Price)
{
    /// <summary>The upgrades bought so far, of any kind: what the prices rise with.</summary>
    public int Upgrades => RoleLevel + WeaponLevel + RoleCountLevel;
}
