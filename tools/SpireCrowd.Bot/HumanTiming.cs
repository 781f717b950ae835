namespace SpireCrowd.Bot;

/// <summary>
/// How far off a player's presses and releases land: a normal error of <see cref="Sigma"/> seconds, drawn from a
/// seeded generator so a run repeats. Errors are kept within the lead the bot aims ahead by (three sigmas, at most
/// half a second), so no press lands before the bot has seen its edge coming.
/// </summary>
public sealed class HumanTiming(double sigma, int seed)
{
    private readonly Random random = new(seed);

    public double Sigma { get; } = sigma;

    public double LeadSeconds => Math.Min(3 * Sigma, 0.5);

    /// <summary>The next press's error in seconds, early when negative.</summary>
    public double Error()
    {
        // Box–Muller from two uniform draws.
        double u = 1.0 - random.NextDouble(), v = random.NextDouble();
        double e = Sigma * Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2 * Math.PI * v);
        return Math.Clamp(e, -LeadSeconds, 1.0);
    }
}
