using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The picture's shake when a dangerous block knocks the leader off, through the real main scene.</summary>
public sealed class KnockShakeTests : IDisposable
{
    private const int Slots = 36;

    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    [Fact]
    public void A_knock_off_shakes_the_picture_for_a_moment_and_leaves_the_camera_where_the_follow_puts_it()
    {
        var user = flow.StartUp();
        user.roleCount = 6;
        var game = flow.Load();
        var crowd = game.Crowd();
        var camera = game.camera!;
        Host.Click(game.start_button!);
        var level = game.levels!.nowLevel!;
        // A band of danger all round the tower: the held climb runs into it whatever the slot.
        for (int h = 2; h <= 4; h++)
            for (int r = 0; r < Slots; r++) level.BuildOne(0, h, r, true);

        Host.PointerDown(MainSceneHost.OpenScreen);
        bool calm = true;
        Assert.True(Host.StepUntil(() =>
        {
            if (crowd.removeRoles.Count > 0) return true;
            calm &= camera.viewShift == System.Numerics.Vector2.Zero;
            return false;
        }, 60 * 20), "the leader was never knocked off");
        Assert.True(calm, "the picture shook before the knock");
        // Let go: the climb is over once the band has taken the crowd.
        Host.PointerUp();
        Assert.NotEqual(System.Numerics.Vector2.Zero, camera.viewShift);
        // The picture moves, the camera's own place does not: the view is the transform's, shifted.
        var t = camera.transform;
        var point = new Vec3(1f, 2f, 3f);
        var moved = Vec3.Transform(point, camera.ViewMatrix) - Vec3.Transform(point, Matrix(t.position, t.rotation));
        Assert.True(Vec3.Distance(new Vec3(-camera.viewShift.X, -camera.viewShift.Y, 0f), moved) < 1e-5f, $"the view moved by {moved}");

        // Members already on the band may be knocked after it; the picture comes to rest once the knocks stop.
        Assert.True(Host.StepUntil(() => camera.viewShift == System.Numerics.Vector2.Zero, 60 * 10), "the picture never came to rest");
    }

    [Fact]
    public void A_shake_wobbles_side_to_side_fades_and_comes_to_rest_within_its_length()
    {
        using var host = new HeadlessHost();
        CameraShake shake = null!;
        host.Build(() =>
        {
            var go = new GameObject("camera");
            shake = go.AddComponent<CameraShake>();
            shake.cam = go.AddComponent<Camera>();
        });
        var cam = shake.cam!;
        host.Step(5);
        Assert.Equal(System.Numerics.Vector2.Zero, cam.viewShift);

        shake.Shake();
        var shifts = new List<System.Numerics.Vector2>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            shifts.Add(cam.viewShift);
        }
        int frames = (int)(CameraShake.Length * 60f);
        Assert.All(shifts.Take(frames - 1), s => Assert.NotEqual(System.Numerics.Vector2.Zero, s));
        Assert.Contains(shifts, s => s.X > 0.03f);
        Assert.Contains(shifts, s => s.X < -0.03f);
        Assert.All(shifts, s => Assert.True(s.Length() <= CameraShake.Strength * 1.25f));
        Assert.All(shifts.Skip(frames / 2), s => Assert.True(s.Length() <= 0.3f * CameraShake.Strength, $"still shifted {s.Length():0.000} after half the shake"));
        Assert.All(shifts.Skip(frames + 1), s => Assert.Equal(System.Numerics.Vector2.Zero, s));
    }

    private static System.Numerics.Matrix4x4 Matrix(Vec3 position, System.Numerics.Quaternion rotation) =>
        System.Numerics.Matrix4x4.CreateTranslation(-position) * System.Numerics.Matrix4x4.CreateFromQuaternion(System.Numerics.Quaternion.Conjugate(rotation));
}
