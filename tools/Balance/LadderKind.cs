namespace SpireCrowd.Tools.Balance;

/// <summary>
/// How a kind of player goes through the game: which videos they watch (the revival after a lost battle, the triple
/// gold whenever it is offered). Every ladder buys an upgrade whenever its gold covers the price, crowd and weapon in
/// turn, crowd first, as the upgrade tip first offers.
/// </summary>
internal sealed record LadderKind(string Name, bool WatchesRevive, bool TakesTripleGold, string About)
{
    public static readonly LadderKind[] All =
    [
        new("casual", false, false, "never watches a video: a lost battle is declined and the level climbed again"),
        new("keen", true, false, "watches the revival video once a battle is lost, then fights on"),
        new("video", true, true, "also takes the triple gold whenever the end screen offers it"),
    ];

    public static IReadOnlyList<string> Names => All.Select(k => k.Name).ToList();

    public static LadderKind Named(string name) => All.Single(k => k.Name == name);
}
