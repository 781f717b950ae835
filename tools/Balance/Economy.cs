namespace SpireCrowd.Tools.Balance;

/// <summary>
/// What the ladder needs to know of the game: the price of the next upgrade after a number of upgrades, what winning a
/// tower pays (gold and whether a captive role joins) for a crowd size, and how many idle roles a crowd of a size finds.
/// </summary>
internal sealed record Economy(Func<int, int> Price, Func<int, int, (int gold, bool roleReward)> Win, Func<int, int> IdleRoles, int RoleTemplates);
