/*
 * Checks the small brightness differences PieceShade gives to tower pieces, which it works out
 * from a piece's placement matrix and base colour. Block builds such matrices from a layer and a
 * slot, so the tests can cover a whole tower or compare two neighbours.
 */
using System.Numerics;
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class PieceShadeTests
{
    private static readonly Color4 Stair = new(0.56f, 0.89f, 0.78f, 1f);

    // A block as the tower places it: turned about the axis to its slot, raised to its layer, stood up from z-up.
    private static Matrix4x4 Block(int layer, int slot) =>
        Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateRotationY(slot * 10f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, layer * 0.42f, 0f);

    [Fact]
    public void A_shade_keeps_the_hue_and_alpha_and_stays_within_its_spread_over_a_whole_tower()
    {
        // Collects one factor for each of the 30 x 36 = 1080 pieces, for the distribution check at
        // the end.
        var shades = new List<float>();
        for (int layer = 0; layer < 30; layer++)
            for (int slot = 0; slot < 36; slot++)
            {
                var c = PieceShade.Of(Block(layer, slot), Stair with { a = 0.5f });
                // The factor is recovered from red; green and blue must give the same one, or the
                // hue would shift.
                float k = c.r / Stair.r;
                Assert.Equal(k, c.g / Stair.g, 4);
                Assert.Equal(k, c.b / Stair.b, 4);
                Assert.Equal(0.5f, c.a);
                Assert.InRange(k, 1f - PieceShade.Spread - 1e-4f, 1f + PieceShade.Spread + 1e-4f);
                shades.Add(k);
            }
        // Spread over the range, not bunched: lighter and darker pieces both common.
        Assert.True(shades.Count(k => k > 1.03f) > 150 && shades.Count(k => k < 0.97f) > 150);
    }

    /// <summary>
    /// Slots are 10 degrees apart, so 0 and 35 are neighbours across the turn of the ring.
    /// </summary>
    [Theory]
    [InlineData(4, 7, 4, 8)]
    [InlineData(4, 7, 5, 7)]
    [InlineData(0, 0, 0, 35)]
    [InlineData(12, 20, 13, 21)]
    public void Neighbouring_pieces_differ_and_a_piece_keeps_its_shade_under_float_noise(int layerA, int slotA, int layerB, int slotB)
    {
        var a = Block(layerA, slotA);
        var noisy = a;
        // M42 holds the height and M11 part of the turn, so both inputs to the placement are
        // disturbed.
        noisy.M42 += 1e-4f;
        noisy.M11 -= 1e-4f;
        Assert.Equal(PieceShade.Of(a, Stair), PieceShade.Of(noisy, Stair));
        Assert.NotEqual(PieceShade.Of(a, Stair).r, PieceShade.Of(Block(layerB, slotB), Stair).r, 3);
    }
}
