/*
 * Checks the two halves of the sky's geometry: SkyGrid.Rays, which turns a camera's combined
 * matrix into a centre ray and two screen-axis steps, and SkyGrid.Build, which makes the grid
 * those rays are spread over. The ray test projects a known world point to the screen and asks
 * whether the ray at that place leads back to it. Cameras come from a HeadlessHost that lives as
 * long as the test object.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>The sky grid colours each screen point by the ray the camera sees through it, as the dome around the eye did.</summary>
public sealed class SkyGridTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The last view puts its point 50 units away behind a far plane of 2: a ray is a direction, so
    /// the far plane must not bend it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float, Vector3> Views => new()
    {
        // name, camera position, euler angles, field of view, far plane, a world point in view
        { "the climb, looking down the tower", new(0f, 14f, -16f), new(32f, 0f, 0f), 60f, 300f, new(2f, 6f, 3f) },
        { "turned and rolled", new(5f, 3f, 2f), new(10f, 135f, 20f), 45f, 120f, new(10f, 2f, -4f) },
        { "wide, looking up into the sky", new(0f, 1f, 0f), new(-60f, 200f, 0f), 100f, 1000f, new(-3f, 40f, -10f) },
        { "a short frustum", new(0f, 0f, 0f), new(0f, 0f, 0f), 60f, 2f, new(0.4f, 0.3f, 50f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_grid_point_looks_along_the_ray_the_camera_sees_through_it(string view, Vector3 position, Vector3 euler, float fov, float far, Vector3 world)
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.farClipPlane = far;
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first;
        // swapped, the projected point would be wrong.
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix;
        Assert.True(SkyGrid.Rays(viewProjection, position, out var center, out var right, out var up), view);

        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        Assert.True(clip.W > 0f, "the point is in front of the camera");
        // Dividing by W gives screen coordinates from -1 to 1, the units in which right and up are
        // scaled.
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        var ray = Vector3.Normalize(center + right * x + up * y);
        var expected = Vector3.Normalize(world - position);
        // For unit vectors a dot product above 0.99999 means less than about 0.3 degrees apart.
        Assert.True(Vector3.Dot(ray, expected) > 0.99999f, $"{view}: {ray} for {expected}");
        // The screen's middle looks straight ahead.
        Assert.True(Vector3.Dot(Vector3.Normalize(center), cam.transform.forward) > 0.99999f, view);
    }

    [Fact]
    public void The_grid_covers_the_whole_screen_once()
    {
        var grid = SkyGrid.Build();
        float area = 0f;
        for (int i = 0; i < grid.indices.Length; i += 3)
        {
            var a = grid.vertices[grid.indices[i]].position;
            var b = grid.vertices[grid.indices[i + 1]].position;
            var c = grid.vertices[grid.indices[i + 2]].position;
            // Half the cross product is a triangle's area, and Abs makes the winding irrelevant.
            // The screen square from -1 to 1 is 2 by 2, hence the total of 4.
            area += MathF.Abs(Vector3.Cross(b - a, c - a).Z) * 0.5f;
        }
        Assert.Equal(4f, area, 4);
        Assert.Equal(new Vector3(-1f, -1f, 0f), grid.boundsMin);
        Assert.Equal(new Vector3(1f, 1f, 0f), grid.boundsMax);
        Assert.Equal(SkyGrid.Columns * SkyGrid.Rows * 2, grid.indices.Length / 3);
    }

    [Fact]
    public void A_camera_that_sees_nothing_draws_no_sky()
    {
        // An all-zero matrix has no inverse, so no rays can be worked out and Rays must return
        // false.
        Assert.False(SkyGrid.Rays(new Matrix4x4(), Vector3.Zero, out _, out _, out _));
    }
}
