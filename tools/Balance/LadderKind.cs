namespace SpireCrowd.Tools.Balance;

/// <summary>How a player of one kind fares between towers: which idle roles they bring home and whether they take the triple gold.</summary>
internal sealed record LadderKind(string Name, bool CollectsIdleRoles, bool TripleGold, string About)
{
    public static readonly LadderKind[] All =
    [
        new("casual", false, false, "wins every tower at the first try, collects no idle role, never watches a video"),
        new("keen", true, false, "also collects every idle role of each run"),
        new("video", true, true, "also takes the triple gold after every win"),
    ];

    public static LadderKind Named(string name) => All.Single(k => k.Name == name);
}
