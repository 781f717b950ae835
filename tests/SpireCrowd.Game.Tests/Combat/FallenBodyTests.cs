/*
 * Kills a role placed off the tower at height 20 and steps the scene while its body drops to
 * Role.LeftPlayDepth below that, checking that it falls freely until the limit and then stays
 * frozen.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>A dead role's tumbling body that drops out of play stops there instead of falling for ever.</summary>
public sealed class FallenBodyTests : IDisposable
{
    private readonly RoleScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_falling_body_stops_once_it_is_out_of_play_below_where_its_role_fell()
    {
        // Off the tower, where nothing catches it.
        var role = scene.SpawnPlayerRoleAt(new Vec3(40f, 20f, 0f));
        role.PlayDead(false, false);
        var body = role.roleDownRig!;
        float limit = 20f - Role.LeftPlayDepth;

        // Stops up to one unit above the limit, where the body must still be moving, so the freeze
        // seen next is caused by crossing it.
        Assert.True(scene.Host.StepUntil(() => body.transform.position.Y < limit + 1f, 600), "it never fell");
        Assert.False(body.isKinematic);
        Assert.True(body.velocity.Y < -5f);

        Assert.True(scene.Host.StepUntil(() => body.isKinematic, 30), "it kept falling");
        float stoppedAt = body.transform.position.Y;
        // The body moves in steps, so it halts slightly below the limit, not on it.
        Assert.True(stoppedAt < limit && stoppedAt > limit - 1f, $"stopped at {stoppedAt}");
        scene.Host.Step(60);
        Assert.Equal(stoppedAt, body.transform.position.Y);
        Assert.Equal(Vec3.Zero, body.velocity);
        Assert.True(role.roleDownGo!.activeSelf);
    }
}
