namespace SpireCrowd.Game;

/// <summary>The tower's edge as the roles meet it: where a live role falls off and where a thrower lets go.</summary>
internal static class RingEdge
{
    /// <summary>How far past the ring a live role may stand before it falls.</summary>
    public const float FallMargin = 0.4f;

    public static bool FallsOff(Vec3 p) => Beyond(p, Role.radiusLen + FallMargin);

    /// <summary>A thrower carries its victim outward until half its reach past the ring.</summary>
    public static bool ThrowerAtEdge(Vec3 p, float size) => Beyond(p, Role.radiusLen + size * 0.5f);

    private static bool Beyond(Vec3 p, float radius) => p.X * p.X + p.Z * p.Z > radius * radius;
}
