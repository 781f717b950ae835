namespace SpireCrowd.Game.Bench;

/// <summary>
/// Tells the battle's melee frames: those that start with at least half of the crowd members that entered the battle
/// and at least half of the formation still standing. Their median is the cost of a full fight, which the battle's
/// overall median hides behind its long tail of a few roles chasing each other.
/// </summary>
internal sealed class MeleeWatch
{
    private readonly List<Role> crowd = new(GameUser.roleMaxNumLimited);
    private readonly List<Role> enemies = new(64);

    public bool Watching { get; private set; }

    public int Crowd => crowd.Count;

    public int Enemies => enemies.Count;

    /// <summary>Takes both sides as the battle's first frame meets them.</summary>
    public void Begin(Player player, Level? level)
    {
        crowd.Clear();
        enemies.Clear();
        foreach (var role in player.activeRoles) if (role && role.mStatus == Role.Status.LIVE) crowd.Add(role);
        if (level) foreach (var role in level!.enmyRoles) if (role && role.mStatus == Role.Status.LIVE) enemies.Add(role);
        Watching = true;
    }

    public bool InMelee => Watching && HalfStand(crowd) && HalfStand(enemies);

    private static bool HalfStand(List<Role> side)
    {
        int live = 0;
        for (int i = 0; i < side.Count; i++) if (side[i] && side[i].mStatus == Role.Status.LIVE) live++;
        return side.Count > 0 && 2 * live >= side.Count;
    }
}
