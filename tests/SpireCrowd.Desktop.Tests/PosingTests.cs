using System.Numerics;

namespace SpireCrowd.Desktop.Tests;

public sealed class PosingTests
{
    [Fact]
    public void The_rows_the_shader_dots_with_move_points_and_normals_as_the_cpu_does()
    {
        var m = Matrix4x4.CreateScale(1.3f, 0.8f, 1.1f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.25f) * Matrix4x4.CreateTranslation(2f, -3f, 5f);
        var rows = new float[12];
        PosedQueue.Rows(m, rows, 0);
        var p = new Vector3(0.3f, -1.2f, 0.9f);

        Vector3 Dot(Vector4 v) => new(
            rows[0] * v.X + rows[1] * v.Y + rows[2] * v.Z + rows[3] * v.W,
            rows[4] * v.X + rows[5] * v.Y + rows[6] * v.Z + rows[7] * v.W,
            rows[8] * v.X + rows[9] * v.Y + rows[10] * v.Z + rows[11] * v.W);

        Assert.True(Vector3.Distance(Vector3.Transform(p, m), Dot(new Vector4(p, 1f))) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.TransformNormal(p, m), Dot(new Vector4(p, 0f))) < 1e-5f);
    }

    [Theory]
    // bones, copies, parts, vertices -> copies per draw
    [InlineData(240, 48, 6, 328, 40)]   // a near figure: the part matrices run out first
    [InlineData(240, 48, 1, 93, 48)]    // a weapon: the colour entries run out first
    [InlineData(66, 11, 6, 328, 11)]    // the small size still takes a whole figure per slot
    [InlineData(240, 48, 1, 2000, 32)]  // a big model: 16-bit indices cap the row
    [InlineData(4, 2, 6, 10, 1)]        // never fewer than one
    public void A_draw_poses_as_many_copies_as_uniforms_and_indices_allow(int bones, int copies, int parts, int vertices, int expected)
    {
        Assert.Equal(expected, PosedShader.CopiesPerDraw(bones, copies, parts, vertices));
    }

    [Theory]
    // height, distance, fov, screen pixels -> detail (0 eyes and hair, 1 plainer, 2 the light crowd figure)
    [InlineData(0.98f, 5f, 60f, 960f, 0)]
    [InlineData(0.98f, 10f, 60f, 960f, 0)]    // 81 px: the near figure's ten-unit boundary stays where it was
    [InlineData(0.98f, 10.5f, 60f, 960f, 1)]  // 78 px
    [InlineData(0.98f, 13.5f, 60f, 960f, 1)]  // 60.3 px
    [InlineData(0.98f, 13.7f, 60f, 960f, 2)]  // 59.5 px: a climbing crowd's leader, nearest the camera
    [InlineData(0.98f, 25f, 60f, 960f, 2)]    // 33 px: the crowd behind it
    [InlineData(0.98f, 200f, 60f, 960f, 2)]   // a speck
    [InlineData(0.98f, 25f, 60f, 1920f, 1)]   // a taller window keeps the detail further out
    [InlineData(1.96f, 25f, 60f, 960f, 1)]    // so does a bigger figure (a boss)
    [InlineData(0.98f, 5f, 120f, 960f, 2)]    // a wide lens shows it smaller (54 px)
    [InlineData(0.98f, 0f, 60f, 960f, 0)]     // at the eye: as detailed as it gets
    public void A_figure_is_drawn_with_the_detail_its_size_on_screen_shows(float height, float distance, float fov, float screen, int expected)
    {
        Assert.Equal(expected, RoleFigure.Detail(height, distance, fov, screen));
    }
}
