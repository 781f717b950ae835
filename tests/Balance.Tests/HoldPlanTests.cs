using static SpireCrowd.Game.ClimbSearch;

namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>A route over the grid becomes the bot's presses: one per run of holds, timed at the crowd's speeds.</summary>
public sealed class HoldPlanTests
{
    private const double Held = 5.0 / 36, Walked = 5.0 / (36 * 0.7);

    private static List<Move> Route(string moves) => moves.Select(c => c switch { 'W' => Move.Walk, 'H' => Move.Hold, _ => Move.Release }).ToList();

    // route (W walk, H hold, R release), then each press as first column:columns
    [Theory]
    [InlineData("HHHH", "0:4")]
    [InlineData("WWHHH", "2:3")]
    [InlineData("HHRHHH", "0:2 3:3")]
    [InlineData("WHRHRHH", "1:1 3:1 5:2")]
    [InlineData("", "")]
    public void Each_run_of_holds_is_one_press(string route, string presses)
    {
        var plan = HoldPlan.From(Route(route));

        Assert.Equal(presses, string.Join(" ", plan.Holds.Select(h => $"{h.FirstColumn}:{h.Columns}")));
        for (int c = 0; c < route.Length; c++) Assert.Equal(route[c] == 'H', plan.IsHeld(c));
        Assert.True(plan.IsHeld(route.Length), "past the route the bot holds on to the top");
    }

    [Fact]
    public void Presses_start_when_the_walks_and_releases_before_them_are_crossed()
    {
        var plan = HoldPlan.From(Route("WWHHRHHH"));

        Assert.Equal(2, plan.Holds.Count);
        Assert.Equal(2 * Walked, plan.Holds[0].Start, 9);
        Assert.Equal(2 * Held, plan.Holds[0].Length, 9);
        Assert.Equal(3 * Walked + 2 * Held, plan.Holds[1].Start, 9);
        Assert.Equal(3 * Held, plan.Holds[1].Length, 9);
        Assert.Equal(3 * Walked + 5 * Held, plan.Length, 9);
    }

    // route, then the feet layer the route has the leader at as it enters each column and the two after it
    [Theory]
    [InlineData("HHHH", "0 1 2 3 4 5 6")]
    [InlineData("WWHRH", "0 0 0 1 1 2 3 4")]
    [InlineData("HRRH", "0 1 1 1 2 3 4")]
    public void The_feet_rise_one_layer_per_hold_and_on_past_the_route(string route, string feet)
    {
        var plan = HoldPlan.From(Route(route));

        Assert.Equal(feet, string.Join(" ", Enumerable.Range(0, route.Length + 3).Select(plan.FeetAt)));
    }

    [Fact]
    public void A_faster_turn_shortens_every_press()
    {
        var plan = HoldPlan.From(Route("HHH"), turnSeconds: 3.5);

        Assert.Equal(3 * 3.5 / 36, plan.Holds[0].Length, 9);
    }
}
