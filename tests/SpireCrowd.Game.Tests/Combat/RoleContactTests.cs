/*
 * Checks what follows when roles touch a block or each other, through the engine's own contact
 * detection. Each test places everything apart and steps the host, so that nothing has touched
 * yet. It then moves one role by its transform and steps again, which lets the contact be reported
 * and removals finish. Results are read from the crowd's roster, the level's grid and the effects
 * left in the scene.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

public sealed class RoleContactTests : IDisposable
{
    private readonly RoleScene scene = new();

    public void Dispose() => scene.Dispose();

    // A role's capsule sits about half a unit above its root.
    private static readonly Vec3 BodyLift = new(0f, 0.5f, 0f);

    /// <summary>
    /// The grid slot (high, rotIndex) and the world position are independent here. InitBlock and
    /// InsertOne must get the same slot; the block test looks the block up under the defaults, 5
    /// and 3.
    /// </summary>
    private Block PlaceBlock(Vec3 at, bool danger, int high = 5, int rotIndex = 3)
    {
        var go = new GameObject("block");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vec3(0.4f);
        var block = go.AddComponent<Block>();
        block.isDanger = danger;
        block.InitBlock(high, rotIndex);
        scene.Level.InsertOne(high, rotIndex, go);
        return block;
    }

    private static Role Runner(Role role)
    {
        role.SwitchKinematic(true);
        return role;
    }

    /// <summary>
    /// A follower leaves even a dangerous block standing. A loner breaks it at no cost to the
    /// crowd, while the leader breaks it, dies and drops out of activeRoles.
    /// </summary>
    [Theory]
    // who touches the block, dangerous; block removed with a blast, leader knocked off
    [InlineData("leader", true, true, true)]
    [InlineData("follower", true, false, false)]
    [InlineData("loner", true, true, false)]
    [InlineData("leader", false, false, false)]
    public void Only_the_crowd_leader_or_a_role_outside_the_crowd_breaks_a_dangerous_block(string who, bool danger, bool removed, bool knocked)
    {
        var blockAt = new Vec3(0f, 3f, 1.5f);
        var block = PlaceBlock(blockAt, danger);
        var leader = Runner(scene.SpawnMemberAt(new Vec3(0f, 3f, -1.5f)));
        var follower = Runner(scene.SpawnMemberAt(new Vec3(-1.5f, 3f, 0f)));
        scene.Player.topRole = leader;
        var loner = Runner(scene.SpawnPlayerRoleAt(new Vec3(1.5f, 3f, 0f)));
        scene.Host.Step(2);

        var toucher = who switch { "leader" => leader, "follower" => follower, _ => loner };
        // Lowering the root by BodyLift brings the capsule, not the feet, to the block's centre.
        toucher.transform.position = blockAt - BodyLift;
        scene.Host.Step(2);

        // The variable still holds its reference; comparing with null is true once the engine
        // object is destroyed.
        Assert.Equal(removed, block == null);
        Assert.Equal(removed, scene.Level.getBlock(5, 3) == null);
        var blasts = Enumerable.Range(0, scene.Level.transform.childCount).Select(i => scene.Level.transform.GetChild(i))
            .Where(t => t.gameObject.name.StartsWith("bao_effect")).ToList();
        Assert.Equal(removed ? 1 : 0, blasts.Count);
        if (removed)
        {
            Assert.True(blasts[0].gameObject.activeSelf);
            Assert.True(Vec3.Distance(blockAt + new Vec3(0f, -2.5f, 0f), blasts[0].position) < 1e-4f);
        }
        Assert.Equal(knocked, leader.mStatus == Role.Status.DEAD);
        Assert.Equal(knocked ? [follower] : new[] { leader, follower }, scene.Player.activeRoles);
        Assert.Equal(Role.Status.LIVE, follower.mStatus);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_idle_role_touched_by_the_crowd_joins_it_unless_the_crowd_is_full(bool full)
    {
        var member = Runner(scene.SpawnMemberAt(new Vec3(0f, 3f, 1f)));
        // Only the roster's count matters for the limit, so the same member is added repeatedly.
        if (full) while (scene.Player.activeRoles.Count < GameUser.roleMaxNumLimited) scene.Player.activeRoles.Add(member);
        int before = scene.Player.activeRoles.Count;
        var idle = scene.SpawnPlayerRoleAt(new Vec3(0f, 3f, -1.5f));
        idle.PlayHold();
        scene.Host.Step(2);
        Assert.Equal(before, scene.Player.activeRoles.Count);

        idle.transform.position = member.transform.position;
        scene.Host.Step(2);

        // The idle role is destroyed in both cases; a join shows as one more roster entry and an
        // ExtraRole of 1.
        Assert.True(idle == null, "the idle role is gone");
        Assert.Equal(full ? before : before + 1, scene.Player.activeRoles.Count);
        Assert.Equal(full ? 0 : 1, scene.Player.ExtraRole);
        var effect = member.transform.Find("bornEffect");
        Assert.NotNull(effect);
        Assert.True(effect.gameObject.activeSelf);
        Assert.Equal(Vec3.One, effect.localScale);
    }
}
