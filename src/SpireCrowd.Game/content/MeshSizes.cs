namespace SpireCrowd.Game;

/// <summary>The sizes a host draws some <see cref="MeshKinds"/> at scale 1, so the game can size its objects against each other.</summary>
public static class MeshSizes
{
    /// <summary>Height of the character figure, feet at the origin.</summary>
    public const float RoleTall = 0.98f;

    /// <summary>Width of a coin's face.</summary>
    public const float CoinAcross = 0.9f;
}
