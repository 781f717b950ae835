/*
 * Checks the moves ClimbSearch.Route returns for small danger maps on a ring of 36 columns. Each
 * test builds a predicate over (layer, column), asks for a route to a goal layer from a starting
 * column, and compares its release count with FewestReleases or replays the moves cell by cell.
 */
using SpireCrowd.Game;
using static SpireCrowd.Game.ClimbSearch;

namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>The route the search hands the bot: a clean climb with the fewest releases, one move per column.</summary>
public sealed class ClimbRouteTests
{
    /// <summary>
    /// With no arguments nothing is dangerous, which gives the open tower.
    /// </summary>
    private static Func<int, int, bool> Cells(params (int h, int c)[] danger) => (h, c) => danger.Contains((h, c));

    [Fact]
    public void An_open_tower_is_held_all_the_way()
    {
        Assert.Equal(Enumerable.Repeat(Move.Hold, 12), ClimbSearch.Route(Cells(), 12, 5));
    }

    [Fact]
    public void A_block_in_the_straight_line_costs_one_release_or_a_walk_first()
    {
        // Held from slot 10 the feet pass layer 4 in slot 6; a block there must be gone round.
        var route = ClimbSearch.Route(Cells((4, 6)), 10, 10)!;

        Assert.Contains(route, m => m != Move.Hold);
        Assert.Equal(ClimbSearch.FewestReleases(Cells((4, 6)), 10)[10], route.Count(m => m == Move.Release));
        Assert.Equal(10, route.Count(m => m == Move.Hold));
    }

    [Fact]
    public void A_closed_ring_leaves_no_route()
    {
        // Layer 5 is blocked in all 36 columns, so neither waiting nor walking finds a gap.
        var ring = Enumerable.Range(0, 36).Select(c => (5, c)).ToArray();

        Assert.Null(ClimbSearch.Route(Cells(ring), 10, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(35)]
    public void The_route_keeps_the_body_clear_of_every_red_cell(int start)
    {
        // The cells lie on the straight held line, where the column drops by one per layer: from
        // start 0, layer 3 meets column 33.
        var danger = new HashSet<(int, int)> { (3, (start + 33) % 36), (4, (start + 32) % 36), (8, (start + 28) % 36), (9, (start + 27) % 36) };
        var route = ClimbSearch.Route((h, c) => danger.Contains((h, c)), 14, start)!;

        int h = 0, c = start;
        foreach (var move in route)
        {
            // A hold lifts the feet during the column, so the body sweeps one extra layer there.
            int top = move == Move.Hold ? h + BodyLayers + 1 : h + BodyLayers;
            for (int k = h; k < top; k++) Assert.DoesNotContain((k, c), danger);
            if (move == Move.Hold) h++;
            c = (c + 35) % 36;
        }
        Assert.Equal(14, h);
        Assert.Equal(ClimbSearch.FewestReleases((hh, cc) => danger.Contains((hh, cc)), 14)[start], route.Count(m => m == Move.Release));
    }
}
