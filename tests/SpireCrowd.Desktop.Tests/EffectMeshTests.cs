/*
 * Checks the trail and confetti meshes that one shared ProceduralMeshes makes for their kinds, by
 * reading vertex positions, tints and bounds rather than a rendered picture.
 */
using System.Numerics;
using SpireCrowd.Desktop;
using MeshKinds = SpireCrowd.Game.MeshKinds;

namespace SpireCrowd.Desktop.Tests;

/// <summary>The shapes of the run's effects, where their look depends on their geometry.</summary>
public sealed class EffectMeshTests
{
    private static readonly ProceduralMeshes Meshes = new();

    [Fact]
    public void The_super_run_trail_streams_out_behind_the_body_and_fades_to_nothing_at_its_tail()
    {
        var trail = Meshes.ForKind(MeshKinds.Trail)!;
        Assert.All(trail.vertices, v => Assert.True(v.position.Z < 0f, $"a trail vertex at {v.position} is in front of the body"));
        float tail = trail.boundsMin.Z;
        Assert.True(tail < -1f, "the trail is shorter than a body");
        // Vertices within 0.01 of the rearmost z count as the tail, and each must have a tint.W of
        // zero to three decimals; the check after it keeps a wholly invisible trail from passing.
        Assert.All(trail.vertices.Where(v => v.position.Z < tail + 0.01f), v => Assert.Equal(0f, v.tint.W, 3));
        Assert.Contains(trail.vertices, v => v.tint.W > 0.5f);
    }

    [Fact]
    public void Confetti_is_bits_of_several_colours_spread_wider_than_the_battle_crowd()
    {
        var confetti = Meshes.ForKind(MeshKinds.Confetti)!;
        // Coloured by the bits themselves, not the material.
        Assert.All(confetti.vertices, v => Assert.Equal(0f, v.paint));
        // Distinct compares whole tints, so five differing values are enough, however many bits
        // share each one.
        Assert.True(confetti.vertices.Select(v => v.tint).Distinct().Count() >= 5);
        Assert.True(confetti.boundsMax.X - confetti.boundsMin.X > 4f);
    }
}
