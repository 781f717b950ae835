using System.Numerics;
using MeshKinds = SpireCrowd.Game.MeshKinds;

namespace SpireCrowd.Desktop.Tests;

/// <summary>The lighter versions of figures and weapons: the same outline as the full ones for far fewer triangles.</summary>
public sealed class DetailLevelTests
{
    private static readonly RoleFigure Figure = new();
    private static readonly ProceduralMeshes Meshes = new();

    private static (Vector3 min, Vector3 max) Bounds(MeshTemplate t) => (t.boundsMin, t.boundsMax);

    private static float SignedVolume(MeshTemplate t) => GeometryTests.SignedVolume(t);

    private static int Triangles(MeshTemplate[] parts) => parts.Sum(p => p.indices.Length / 3);

    private static int Vertices(MeshTemplate[] parts) => parts.Sum(p => p.vertices.Length);

    [Fact]
    public void A_sphere_and_a_cylinder_share_their_seam_and_their_poles()
    {
        var sphere = new MeshBuilder();
        sphere.Sphere(Vector3.Zero, new Vector3(1f, 0.7f, 0.9f), 7, 5);
        Assert.Equal(4 * 7 + 2, sphere.Build("sphere").vertices.Length);

        var tube = new MeshBuilder();
        tube.Cylinder(Vector3.Zero, -1f, 1f, 0.5f, 0.4f, 9, capBottom: false, capTop: false);
        Assert.Equal(2 * 9, tube.Build("tube").vertices.Length);
    }

    [Theory]
    [InlineData(RoleFigure.Far)]
    [InlineData(RoleFigure.Crowd)]
    public void Every_detail_level_keeps_the_near_figure_s_outline_part_by_part(int detail)
    {
        var near = Figure.Parts(RoleFigure.Near);
        var parts = Figure.Parts(detail);
        Assert.Equal(RoleFigure.PartCount, parts.Length);
        for (int i = 0; i < parts.Length; i++)
        {
            var (nearMin, nearMax) = Bounds(near[i]);
            var (min, max) = Bounds(parts[i]);
            Assert.True(Vector3.Distance(nearMin, min) < 0.045f && Vector3.Distance(nearMax, max) < 0.045f,
                $"{parts[i].name} spans {min}..{max}, the near one {nearMin}..{nearMax}");
        }
        // Torso and head are closed: wound inward they would vanish under the renderer's culling.
        Assert.True(SignedVolume(parts[RoleFigure.Torso]) > 0f);
        Assert.True(SignedVolume(parts[RoleFigure.Head]) > 0f);
    }

    [Theory]
    [InlineData(RoleFigure.Near)]
    [InlineData(RoleFigure.Far)]
    [InlineData(RoleFigure.Crowd)]
    public void Every_detail_level_has_two_dark_eyes_on_the_front_of_its_head(int detail)
    {
        var head = Figure.Parts(detail)[RoleFigure.Head];
        // Dark, unpainted by the team colour, and on the face side (+z) of the head, in front of its skin.
        var eyes = head.vertices.Where(v => v.paint == 0f && v.tint.X + v.tint.Y + v.tint.Z < 0.6f).Select(v => v.position).ToList();
        Assert.NotEmpty(eyes);
        float skinFront = head.vertices.Where(v => v.paint > 0f && v.tint.X > 0.9f).Max(v => v.position.Z);
        Assert.All(eyes, p => Assert.True(p.Z > 0.1f, $"an eye at {p} is not on the face"));
        Assert.True(eyes.Max(p => p.Z) >= skinFront - 0.01f, "the eyes sink behind the face");
        Assert.Contains(eyes, p => p.X < -0.03f);
        Assert.Contains(eyes, p => p.X > 0.03f);
    }

    [Fact]
    public void The_crowd_figure_costs_a_fraction_of_the_far_one()
    {
        var far = Figure.Parts(RoleFigure.Far);
        var crowd = Figure.Parts(RoleFigure.Crowd);
        Assert.InRange(Triangles(crowd), 1, Triangles(far) * 2 / 3);
        Assert.InRange(Vertices(crowd), 1, Vertices(far) / 2);
    }

    [Theory]
    [InlineData(MeshKinds.WeaponSword)]
    [InlineData(MeshKinds.WeaponAxe)]
    [InlineData(MeshKinds.WeaponHammer)]
    [InlineData(MeshKinds.WeaponSpear)]
    public void A_light_weapon_has_the_full_one_s_length_and_reach_for_half_the_triangles(string kind)
    {
        var full = Meshes.ForKind(kind)!;
        var light = Meshes.LightWeapon(kind)!;
        Assert.NotSame(full, light);
        // Grip at the origin, blade or head as far out and as wide: the hand and the strike look the same.
        Assert.Equal(full.boundsMin.Y, light.boundsMin.Y, 0.02f);
        Assert.Equal(full.boundsMax.Y, light.boundsMax.Y, 0.02f);
        Assert.Equal(full.boundsMin.X, light.boundsMin.X, 0.03f);
        Assert.Equal(full.boundsMax.X, light.boundsMax.X, 0.03f);
        Assert.InRange(light.indices.Length / 3, 1, full.indices.Length / 6);
    }

    [Fact]
    public void Only_weapons_have_a_light_version()
    {
        Assert.Null(Meshes.LightWeapon(MeshKinds.Block));
        Assert.Null(Meshes.LightWeapon(MeshKinds.Cloud));
    }

    [Theory]
    // size of the left-out detail (world units), distance, fov, screen pixels -> light mesh
    [InlineData(0.0455f, 10f, 60f, 960f, false)]  // a block's bevel near the crowd: 3.8 px
    [InlineData(0.0455f, 12.5f, 60f, 960f, false)] // 3.02 px
    [InlineData(0.0455f, 12.7f, 60f, 960f, true)]  // 2.98 px
    [InlineData(0.0455f, 30f, 60f, 960f, true)]    // the far end of the tower
    [InlineData(0.0455f, 20f, 60f, 1920f, false)]  // a taller window keeps the bevels further out
    [InlineData(0.0455f, 20f, 30f, 960f, false)]   // so does a narrow lens
    [InlineData(0.0455f, 0f, 60f, 960f, false)]    // at the eye
    public void A_tower_layer_drops_its_bevels_where_they_would_show_under_three_pixels(float size, float distance, float fov, float screen, bool light)
    {
        Assert.Equal(light, StaticBatcher.Light(size, distance, StaticBatcher.PixelsPerUnit(fov, screen)));
    }

    [Fact]
    public void A_block_s_walls_darken_toward_their_foot_and_its_top_stays_lit_in_both_versions()
    {
        foreach (var block in new[] { Meshes.block, Meshes.lightBlock })
        {
            static float Light(TemplateVertex v) => (v.tint.X + v.tint.Y + v.tint.Z) / 3f;
            var walls = block.vertices.Where(v => MathF.Abs(v.normal.Z) < 0.1f).ToList();
            float foot = walls.Where(v => v.position.Z < 0.01f).Average(Light);
            float head = walls.Where(v => v.position.Z > ProceduralMeshes.LayerHeight - 0.05f).Average(Light);
            float top = block.vertices.Where(v => v.normal.Z > 0.99f).Average(Light);
            Assert.True(foot < 0.75f * head, $"{block.name}: the foot of its walls at {foot:0.00}, their head at {head:0.00}");
            Assert.True(top >= 1f, $"{block.name}: its top at {top:0.00}");
        }
    }

    [Fact]
    public void Blocks_and_winning_tiles_have_light_versions_and_nothing_else_of_the_tower_does()
    {
        var light = Meshes.LightTowerPieces();
        Assert.Same(Meshes.lightBlock, light[Meshes.block].light);
        Assert.Same(Meshes.lightWinTile, light[Meshes.winTile].light);
        Assert.False(light.ContainsKey(Meshes.pillar));
        Assert.InRange(Meshes.lightBlock.indices.Length, 1, Meshes.block.indices.Length / 2);
        // The light version spans the same slot and height.
        Assert.Equal(Meshes.block.boundsMin.Z, Meshes.lightBlock.boundsMin.Z, 4);
        Assert.Equal(Meshes.block.boundsMax.Z, Meshes.lightBlock.boundsMax.Z, 4);
    }
}
