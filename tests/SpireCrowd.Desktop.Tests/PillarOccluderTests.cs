using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>
/// Skipping what stands behind the tower's pillar: whatever is dropped must be hidden at every point, checked against
/// rays cast to points all over the box, and a figure's posed parts must stay inside the box it is judged by.
/// </summary>
public sealed class PillarOccluderTests
{
    /// <summary>The tower's pillar piece as it places them: tilt -90, ten layers tall, standing at <paramref name="floor"/>.</summary>
    private static Matrix4x4 PillarAt(float floor, float layers = 10f) =>
        Matrix4x4.CreateScale(1f, 1f, layers) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(-90f, 0f, 0f))
        * Matrix4x4.CreateTranslation(0f, floor, 0f);

    private static PillarOccluders Tower(int pieces)
    {
        var o = new PillarOccluders();
        // Added top first: pieces join whatever order they come in.
        for (int i = pieces - 1; i >= 0; i--)
            o.AddPillar(PillarAt(i * 10 * ProceduralMeshes.LayerHeight), ProceduralMeshes.PillarRadius, ProceduralMeshes.LayerHeight, ProceduralMeshes.PillarSides);
        return o;
    }

    /// <summary>Whether the segment eye-p crosses the drawn pillar: its 36-sided wall or a top cap, found by marching.</summary>
    private static bool RayHitsPrism(Vector3 eye, Vector3 p, float top)
    {
        float apothem = ProceduralMeshes.PillarRadius * MathF.Cos(MathF.PI / ProceduralMeshes.PillarSides);
        for (int i = 1; i < 4000; i++)
        {
            var q = Vector3.Lerp(eye, p, i / 4000f);
            if (q.Y < 0f || q.Y > top) continue;
            float yaw = MathF.Atan2(q.Z, q.X);
            float sector = 2f * MathF.PI / ProceduralMeshes.PillarSides;
            float off = yaw - sector * (MathF.Floor(yaw / sector) + 0.5f);
            float wall = apothem / MathF.Cos(off);
            if (new Vector2(q.X, q.Z).Length() < wall) return true;
        }
        return false;
    }

    [Theory]
    // eye, box centre, half size, pieces -> hidden
    [InlineData(-14f, 8f, 0f, 4f, 3f, 0f, 0.7f, 3, true)]      // a figure right behind the pillar
    [InlineData(-14f, 8f, 0f, 4f, 3f, 3.5f, 0.7f, 3, false)]   // off to the side: it shows past the edge
    [InlineData(-14f, 8f, 0f, -4f, 3f, 0f, 0.7f, 3, false)]    // in front of the pillar
    [InlineData(-14f, 8f, 0f, 4f, 3f, 0f, 3f, 3, false)]       // too big to hide
    [InlineData(-14f, 30f, 0f, 4f, 11.5f, 0f, 0.5f, 3, false)] // on top of the tower, seen from above it
    [InlineData(-14f, 4.2f, 0f, 4f, 4.2f, 0f, 0.7f, 2, true)]  // where two pieces meet: hidden by the two together
    [InlineData(-14f, 4.2f, 0f, 4f, 4.2f, 0f, 0.7f, 1, false)] // the lower one alone leaves its top half in view
    [InlineData(-14f, -2f, 0f, 4f, 3f, 0f, 0.7f, 3, false)]    // an eye below the pillar sees up into it
    [InlineData(0.5f, 3f, 0.5f, 4f, 3f, 0f, 0.7f, 3, false)]   // an eye inside the pillar
    public void A_box_counts_as_hidden_only_behind_the_pillar(float ex, float ey, float ez, float cx, float cy, float cz, float half, int pieces, bool hidden)
    {
        var o = Tower(pieces);
        var eye = new Vector3(ex, ey, ez);
        var c = new Vector3(cx, cy, cz);
        Assert.Equal(hidden, o.Hides(eye, c - new Vector3(half), c + new Vector3(half)));
    }

    [Fact]
    public void Every_point_of_a_box_called_hidden_is_behind_the_drawn_wall()
    {
        var o = Tower(3);
        float top = 3 * 10 * ProceduralMeshes.LayerHeight;
        var rng = new Random(11);
        int hiddenBoxes = 0;
        for (int n = 0; n < 400; n++)
        {
            float yaw = (float)rng.NextDouble() * MathF.Tau;
            var eye = new Vector3(MathF.Cos(yaw) * 14f, 2f + (float)rng.NextDouble() * 20f, MathF.Sin(yaw) * 14f);
            // Boxes around the far side of the ring, at any height.
            float at = yaw + MathF.PI + ((float)rng.NextDouble() - 0.5f) * 1.6f;
            float r = 2.2f + (float)rng.NextDouble() * 3f;
            var c = new Vector3(MathF.Cos(at) * r, (float)rng.NextDouble() * (top + 2f), MathF.Sin(at) * r);
            var half = new Vector3(0.2f + (float)rng.NextDouble() * 0.6f);
            if (!o.Hides(eye, c - half, c + half)) continue;
            hiddenBoxes++;
            for (int k = 0; k < 40; k++)
            {
                var p = c + half * new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
                Assert.True(RayHitsPrism(eye, p, top), $"eye {eye} sees {p} of a box called hidden");
            }
        }
        // The fixture must actually exercise the rule.
        Assert.InRange(hiddenBoxes, 20, 400);
    }

    [Fact]
    public void A_piece_that_is_not_upright_hides_nothing()
    {
        var o = new PillarOccluders();
        o.AddPillar(Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, 0f, 0f)) * Matrix4x4.CreateScale(1f, 1f, 10f), ProceduralMeshes.PillarRadius, ProceduralMeshes.LayerHeight, ProceduralMeshes.PillarSides);
        Assert.Equal(0, o.spanCount);
        Assert.False(o.Hides(new Vector3(-14f, 3f, 0f), new Vector3(3.8f, 0.8f, -0.2f), new Vector3(4.2f, 1.2f, 0.2f)));
    }

    [Fact]
    public void Stacked_pieces_become_one_cylinder_and_separate_ones_stay_apart()
    {
        Assert.Equal(1, Tower(3).spanCount);
        var o = Tower(1);
        o.AddPillar(PillarAt(20f), ProceduralMeshes.PillarRadius, ProceduralMeshes.LayerHeight, ProceduralMeshes.PillarSides);
        Assert.Equal(2, o.spanCount);
    }

    public static TheoryData<string, bool, float> States() => new()
    {
        { "ready", true, 0f }, { "run", true, 0.1f }, { "run", true, 0.8f }, { "run", true, 2f }, { "win", true, 0f },
        { "attack", false, 0f }, { "attack_sweep", false, 0f }, { "attack_thrust", false, 0f }, { "attack_spin", false, 0f },
        { "attack_heavy", false, 0f }, { "throw_get", false, 0f }, { "throw_run", true, 0f }, { "throw", false, 0f },
        { "ready_dash", true, 0f }, { "dash", true, 0f },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Every_posed_part_stays_within_the_figure_s_reach(string state, bool loop, float blend)
    {
        var figure = new RoleFigure();
        var parts = new Matrix4x4[RoleFigure.PartCount];
        var centre = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i <= 200; i++)
        {
            var pose = RolePoser.Pose(state, i / 200f, loop, blend, i * 0.037f);
            Check(pose);
            Check(RolePoser.Limp(i * 0.037f, i % 97));
        }

        void Check(RolePose pose)
        {
            RoleFigure.Pose(Matrix4x4.Identity, pose, parts, out _);
            for (int detail = RoleFigure.Near; detail <= RoleFigure.Crowd; detail++)
            {
                var meshes = figure.Parts(detail);
                for (int p = 0; p < meshes.Length; p++)
                    foreach (var v in meshes[p].vertices)
                    {
                        var w = Vector3.Transform(v.position, parts[p]);
                        Assert.True(Vector3.Distance(w, centre) <= RoleFigure.Reach, $"{state}: {meshes[p].name} reaches {w}, {Vector3.Distance(w, centre)}");
                    }
            }
        }
    }
}
