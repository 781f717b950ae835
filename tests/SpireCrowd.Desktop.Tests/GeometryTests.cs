/*
 * Places the procedural meshes in the world as the tower does and checks their extent, winding and
 * vertex sharing against the ring layout. BlockAt supplies the placement for the block tests and
 * for the surfaces that the shadow test fills into a SurfaceIndex. SignedVolume, also called by
 * DetailLevelTests, tells from its sign whether a closed mesh faces outward. The numbers repeated
 * here (slots of 10 degrees, layers of 0.42, scale 1.3) must agree with one another.
 */
using System.Numerics;
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>The procedural meshes against the tower's layout: where a slot's block lies, and which way faces point.</summary>
public sealed class GeometryTests
{
    /// <summary>
    /// Shared by the tests in this class, which only read the meshes.
    /// </summary>
    private static readonly ProceduralMeshes Meshes = new();

    /// <summary>A block's world matrix as the tower places it: tilt -90, turn to the slot, scale 1.3 across.</summary>
    private static Matrix4x4 BlockAt(int layer, int slot) =>
        Matrix4x4.CreateScale(1.3f, 1.3f, 1f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(-90f, slot * 10f, 0f))
        * Matrix4x4.CreateTranslation(0f, layer * 0.42f, 0f);

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 7, false)]
    [InlineData(59, 35, false)]
    [InlineData(0, 0, true)]
    [InlineData(59, 35, true)]
    public void A_block_fills_its_slot_between_the_ring_radii(int layer, int slot, bool light)
    {
        // A slot ends at its own angle: slot 4 covers 30 to 40 degrees and slot 0 covers 350 to
        // 360. Radii 1.7 and 2.55 in the mesh become 2.21 and 3.315 after scaling, just inside the
        // limits below.
        var m = BlockAt(layer, slot);
        foreach (var v in (light ? Meshes.lightBlock : Meshes.block).vertices)
        {
            var p = Vector3.Transform(v.position, m);
            float radius = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            float yaw = Rotations.Wrap360(MathF.Atan2(p.X, p.Z) * Rotations.Rad2Deg);
            float from = Rotations.Wrap360(slot * 10f - 10f);
            // Measuring from the slot's start and wrapping again keeps slot 0 in one piece: yaw
            // 355 less 350 gives 5, and a stray yaw of 3 gives 13 and fails.
            float into = Rotations.Wrap360(yaw - from);
            Assert.InRange(radius, 2.2f - 1e-3f, 3.32f);
            Assert.InRange(into, 0f, 10f);
            Assert.InRange(p.Y, layer * 0.42f - 1e-4f, layer * 0.42f + 0.42f + 1e-4f);
        }
    }

    [Fact]
    public void The_ring_radius_of_the_characters_runs_through_the_middle_of_the_blocks()
    {
        // The blocks reach from about 2.21 to 3.315, so the characters' radius 2.74 has to lie
        // between about 2.51 and 3.015.
        var m = BlockAt(0, 0);
        float inner = float.MaxValue, outer = 0f;
        foreach (var v in Meshes.block.vertices)
        {
            var p = Vector3.Transform(v.position, m);
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            inner = MathF.Min(inner, r);
            outer = MathF.Max(outer, r);
        }
        Assert.InRange(2.74f, inner + 0.3f, outer - 0.3f);
    }

    [Fact]
    public void A_pillar_is_one_layer_tall_per_unit_of_its_z_scale()
    {
        // The tilt turns the mesh's z into height, so a z scale of 12 must give 12 * 0.42 = 5.04.
        var m = Matrix4x4.CreateScale(1f, 1f, 12f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(-90f, 0f, 0f));
        float top = float.MinValue, bottom = float.MaxValue, radius = 0f;
        foreach (var v in Meshes.pillar.vertices)
        {
            var p = Vector3.Transform(v.position, m);
            top = MathF.Max(top, p.Y);
            bottom = MathF.Min(bottom, p.Y);
            radius = MathF.Max(radius, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
        }
        Assert.Equal(0f, bottom, 3);
        Assert.Equal(12f * 0.42f, top, 3);
        Assert.Equal(1.65f, radius, 2);
    }

    /// <summary>For a closed mesh wound with its faces outward the signed volume is positive.</summary>
    internal static float SignedVolume(MeshTemplate t)
    {
        // Each triangle forms a signed tetrahedron with the origin. In a closed mesh the parts
        // outside it cancel, so its position does not matter; in an open mesh the sum would depend
        // on it.
        float v = 0f;
        for (int i = 0; i < t.indices.Length; i += 3)
        {
            var a = t.vertices[t.indices[i]].position;
            var b = t.vertices[t.indices[i + 1]].position;
            var c = t.vertices[t.indices[i + 2]].position;
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    [Fact]
    public void Closed_meshes_face_outward_so_culling_keeps_their_outsides()
    {
        // Ring segment volume with the small bevels taken off: (r1^2 - r0^2) / 2 x angle x height.
        float block = (2.55f * 2.55f - 1.7f * 1.7f) / 2f * (9.7f * MathF.PI / 180f) * 0.42f;
        // The ideal volume is about 0.128; the narrow range catches a missing or flipped face as
        // well as a fully inverted mesh.
        Assert.InRange(SignedVolume(Meshes.block), block * 0.95f, block * 1.01f);
        Assert.InRange(SignedVolume(Meshes.lightBlock), block * 0.95f, block * 1.03f);
        foreach (var t in new[] { Meshes.winTile, Meshes.lightWinTile, Meshes.coin, Meshes.cloud, Meshes.placeholder })
            Assert.True(SignedVolume(t) > 0f, $"{t.name} is wound inward");
    }

    [Fact]
    public void Shared_vertices_are_merged()
    {
        // Without sharing there would be as many vertices as indices; a quad of two triangles
        // sharing a diagonal already gives 6 / 4 = 1.5.
        Assert.True(Meshes.block.indices.Length > Meshes.block.vertices.Length * 1.4f);
        Assert.All(Meshes.block.indices, i => Assert.InRange(i, 0, Meshes.block.vertices.Length - 1));
    }

    [Fact]
    public void A_shadow_falls_on_the_highest_block_top_below_the_feet_and_nowhere_in_the_void()
    {
        var surfaces = new SurfaceIndex();
        // The block tops lie at 3 * 0.42 = 1.26 and 7 * 0.42 = 2.94. A limit of 2.75 leaves only
        // the lower one, and 3.25 admits both, so the higher wins.
        surfaces.AddRingPiece(BlockAt(2, 4), 0.42f);
        surfaces.AddRingPiece(BlockAt(6, 4), 0.42f);
        // A character at yaw 35 (inside slot 4's 30..40) and radius 2.74.
        float yaw = 35f * Rotations.Deg2Rad;
        var feet = new Vector3(MathF.Sin(yaw) * 2.74f, 2.5f, MathF.Cos(yaw) * 2.74f);

        Assert.Equal(3 * 0.42f, surfaces.HighestBelow(feet, feet.Y + 0.25f), 3);
        Assert.Equal(7 * 0.42f, surfaces.HighestBelow(feet with { Y = 3.0f }, 3.25f), 3);
        // Mirroring X moves the point to yaw 325, a slot with no block, and doubling the radius to
        // 5.48 puts it past the ring. The limit of 10 rules out height as the reason for NaN.
        Assert.True(float.IsNaN(surfaces.HighestBelow(feet with { X = -feet.X }, 10f)));
        Assert.True(float.IsNaN(surfaces.HighestBelow(feet * new Vector3(2f, 1f, 2f), 10f)));
    }
}
