using SpireCrowd.Bot;

namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>The player's timing error: normal around the edge, early as often as late, kept within the bot's lead, repeatable by seed.</summary>
public sealed class HumanTimingTests
{
    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.1, 42)]
    [InlineData(0.03, 7)]
    public void Errors_are_centred_with_the_asked_spread(double sigma, int seed)
    {
        var timing = new HumanTiming(sigma, seed);
        var errors = Enumerable.Range(0, 20_000).Select(_ => timing.Error()).ToList();

        double mean = errors.Average();
        double sd = Math.Sqrt(errors.Average(e => (e - mean) * (e - mean)));
        Assert.InRange(mean, -0.03 * sigma, 0.03 * sigma);
        // Clipping at three sigmas early takes a little off the spread.
        Assert.InRange(sd, 0.95 * sigma, 1.03 * sigma);
        Assert.All(errors, e => Assert.True(e >= -timing.LeadSeconds));
        Assert.InRange(errors.Count(e => e < 0) / (double)errors.Count, 0.48, 0.52);
    }

    [Theory]
    [InlineData(0.1, 0.3)]
    [InlineData(0.3, 0.5)]   // the lead stops at half a second
    public void The_bot_aims_three_sigmas_ahead_at_most_half_a_second(double sigma, double lead) =>
        Assert.Equal(lead, new HumanTiming(sigma, 1).LeadSeconds, 9);

    [Fact]
    public void A_seed_repeats_its_errors_and_another_seed_does_not()
    {
        var a = new HumanTiming(0.1, 5);
        var b = new HumanTiming(0.1, 5);
        var c = new HumanTiming(0.1, 6);
        var first = Enumerable.Range(0, 50).Select(_ => a.Error()).ToList();

        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Error()));
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => c.Error()));
    }
}
