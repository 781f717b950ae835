/*
 * Checks three parts of the tower's look: the ring layers that PillarBands.RingLayers computes,
 * the rings found on a loaded tower's pillar segments, and the colours of the dangerous templates.
 * The first is plain arithmetic; the other two read the real scene and need StartUp before Load.
 */
using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.World;

/// <summary>What makes the tower read: rings up the pillar, and dangerous blocks red all over.</summary>
public sealed class TowerLookTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Of 10 layers with a ring every 4, the multiples 4 and 8 lie strictly inside; with every 5,
    /// layer 10 is the top and drops out. A spacing of 0 gives no rings.
    /// </summary>
    [Theory]
    [InlineData(10f, 5, new[] { 5 })]
    [InlineData(10f, 4, new[] { 4, 8 })]
    [InlineData(4f, 5, new int[0])]
    [InlineData(5f, 5, new int[0])]   // not on the segment's top: the next segment's foot starts there
    [InlineData(7f, 0, new int[0])]
    public void Rings_come_every_few_layers_between_a_segments_foot_and_top(float layers, int every, int[] rings) =>
        Assert.Equal(rings, PillarBands.RingLayers(layers, every).ToArray());

    [Fact]
    public void The_real_tower_has_a_ring_every_five_layers_up_its_pillar()
    {
        flow.StartUp();
        var game = flow.Load();
        flow.Host.Step(2);
        var level = game.levels!.nowLevel!;
        var heights = new List<int>();
        foreach (var segment in level.useBasePillars)
            for (int i = 0; i < segment.transform.childCount; i++)
            {
                var child = segment.transform.GetChild(i);
                if (child.name != "band") continue;
                Assert.NotNull(child.GetComponent<MeshRenderer>());
                heights.Add((int)MathF.Round(child.position.Y / Levels.StepHigh));
            }
        Assert.NotEmpty(heights);
        Assert.All(heights, h => Assert.Equal(0, h % 5));
        Assert.Equal(heights.Count, heights.Distinct().Count());
        // Integer division: 24 layers need at least 24 / 5 - 2 = 2 rings. The allowance of two
        // leaves room for rings omitted at segment ends.
        Assert.True(heights.Count >= level.towerLen / 5 - 2, $"{heights.Count} rings on a tower of {level.towerLen} layers");
    }

    [Fact]
    public void Every_dangerous_look_is_red_to_its_trim()
    {
        flow.StartUp();
        var game = flow.Load();
        var looks = game.levels!.baseTiles;
        Assert.NotEmpty(looks);
        foreach (var look in looks)
            foreach (var r in look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var c = r.sharedMaterial!.color;
                // The ratios alone would let a near-black colour such as (0.1, 0.02, 0.02) pass,
                // so red also needs a floor. With red at 0.8, green or blue must stay below 0.32.
                Assert.True(c.r > 0.45f && c.r > 2.5f * c.g && c.r > 2.5f * c.b, $"{look.name}/{r.name} is not red: {c}");
            }
    }
}
