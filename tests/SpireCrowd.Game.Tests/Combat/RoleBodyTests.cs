/*
 * Checks a single role's body: the weapon on its mounts, the skills that weapon leaves it, its
 * Rigidbody and constraints, the ring offset of its standing and falling bodies, and the state
 * after each Play operation. A test spawns a role from a RoleScene, sets public fields or
 * GameUser.Instance, calls the operation and reads the result. Animator states are read after
 * scene.Host.Step, because the animator acts on a new id during a frame. xUnit builds a new
 * instance for each case, so no two cases share a scene.
 */
using System.Numerics;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

public sealed class RoleBodyTests : IDisposable
{
    private readonly RoleScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A bare role template with two weapon mounts and the skills 20..23, plus weapons that accept given skills.</summary>
    private GameObject MountFixture(int mounts, params int[][] weaponSkills)
    {
        var weapons = new List<Weapon>();
        foreach (var skills in weaponSkills)
        {
            var w = new GameObject("w" + weapons.Count);
            w.SetActive(false);
            w.transform.SetParent(scene.Templates, false);
            // Scale 3 and the added collider differ from what a mounted copy must show (scale one,
            // collider off), so a reset can be told from a value never touched.
            w.transform.localScale = new Vec3(3f);
            w.AddComponent<BoxCollider>();
            var weapon = w.AddComponent<Weapon>();
            weapon.acceptSkills = [.. skills];
            weapons.Add(weapon);
        }
        // Replaces the shipped weapons, so weaponLevel picks among exactly the lists passed in.
        // This must happen before a role is spawned.
        scene.Player.allWeapons = weapons;

        var root = new GameObject("fixture_role");
        // The template and its parent are inactive, which leaves activation to the clone SpawnAt
        // makes, after the mounts and skills below are filled in.
        root.SetActive(false);
        root.transform.SetParent(scene.Templates, false);
        var role = root.AddComponent<Role>();
        role.weaponGos = [];
        for (int i = 0; i < mounts; i++)
        {
            var mount = new GameObject("mount" + i);
            mount.transform.SetParent(root.transform, false);
            role.weaponGos.Add(mount);
        }
        role.attackSkills = [.. new[] { 20, 21, 22, 23 }.Select(id => new AttackSkill { ANIM_INDEX = id })];
        return root;
    }

    /// <summary>
    /// A level below the weapon count is the index itself; with a single weapon, index 0 is taken
    /// at levels 1 and 7 too. Level 2 takes { 23, 20 } but keeps 20, 23, because the role's list
    /// gives the order. Level 3 takes the empty list, which leaves no skills rather than all of
    /// them.
    /// </summary>
    [Theory]
    // weapon level, weapons, index taken, skills kept in the role's own order
    [InlineData(0, 4, 0, new[] { 20, 22 })]
    [InlineData(2, 4, 2, new[] { 20, 23 })]
    [InlineData(3, 4, 3, new int[0])]
    [InlineData(1, 1, 0, new[] { 20, 22 })]
    [InlineData(7, 1, 0, new[] { 20, 22 })]
    public void The_profile_weapon_is_mounted_on_every_mount_and_filters_the_skills(int weaponLevel, int weaponCount, int index, int[] kept)
    {
        int[][] all = [[22, 20], [21, 99], [23, 20], []];
        var template = MountFixture(2, all.Take(weaponCount).ToArray());
        GameUser.Instance.weaponLevel = weaponLevel;

        // No frame runs before the checks: mounting and filtering must be finished when SpawnAt
        // returns.
        var role = scene.SpawnAt(template);

        Assert.Equal(index, role.weaponIndex);
        Assert.Equal(kept, role.attackSkills.Select(s => s.ANIM_INDEX));
        foreach (var mount in role.weaponGos!)
        {
            Assert.Equal(1, mount.transform.childCount);
            var w = mount.transform.GetChild(0);
            Assert.Equal("weapon", w.gameObject.name);
            Assert.True(w.gameObject.activeSelf);
            Assert.Equal(Vec3.One, w.localScale);
            Assert.Equal(Vec3.Zero, w.localPosition);
            Assert.Equal(all[index], w.GetComponent<Weapon>()!.acceptSkills);
            Assert.False(w.GetComponent<BoxCollider>()!.enabled);
        }
    }

    /// <summary>
    /// Four weapons have indexes 0..3, so level 4 is one past the end and the index is drawn from
    /// 1..3. Weapon i accepts only skill 20 + i: index 2 must show 22 on all three mounts and leave
    /// just skill 22, which a separate draw per mount would break. The 40 seeds together must reach
    /// all three indexes.
    /// </summary>
    [Fact]
    public void A_weapon_level_past_the_last_weapon_draws_one_other_than_the_first_for_all_mounts()
    {
        var template = MountFixture(3, [20], [21], [22], [23]);
        GameUser.Instance.weaponLevel = 4;
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            Rand.InitState(seed);
            var role = scene.SpawnAt(template);
            Assert.InRange(role.weaponIndex, 1, 3);
            seen.Add(role.weaponIndex);
            int expected = 20 + role.weaponIndex;
            foreach (var mount in role.weaponGos!)
                Assert.Equal([expected], mount.transform.GetChild(0).GetComponent<Weapon>()!.acceptSkills);
            Assert.Equal([expected], role.attackSkills.Select(s => s.ANIM_INDEX));
        }
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// The weapon accepts only skill 20, yet 21 to 23 survive: without a mount no filter is
    /// applied.
    /// </summary>
    [Fact]
    public void A_role_without_mounts_keeps_all_its_skills()
    {
        var template = MountFixture(0, [20]);
        var role = scene.SpawnAt(template);
        Assert.Equal([20, 21, 22, 23], role.attackSkills.Select(s => s.ANIM_INDEX));
    }

    /// <summary>
    /// Runs on the real content. The level stays below the weapon count, so it names the weapon
    /// directly and no random draw comes in. A weapon whose acceptSkills shares nothing with some
    /// kind fails here, and so does an ANIM_INDEX that leads to no attack state.
    /// </summary>
    [Fact]
    public void Every_role_kind_keeps_a_skill_with_every_weapon_and_each_skill_plays_an_attack_state()
    {
        var kinds = scene.Content.skinGroups[0].rolesPrefabs.Concat(scene.Content.enemies).Concat(scene.Content.bosses).ToList();
        for (int level = 0; level < scene.Content.weapons.Count; level++)
        {
            GameUser.Instance.weaponLevel = level;
            foreach (var kind in kinds)
            {
                var role = scene.SpawnAt(kind);
                Assert.NotEmpty(role.attackSkills);
                foreach (var skill in role.attackSkills)
                {
                    role.roleAnim!.SetInteger(Role.ANIM_CODE, skill.ANIM_INDEX);
                    scene.Host.Step();
                    Assert.StartsWith("attack", role.roleAnim.currentStateName);
                }
                EngineObject.Destroy(role.gameObject);
            }
        }
    }

    /// <summary>
    /// The lock outranks battle mode: both locked rows give 94, which is the bits of 90 (running)
    /// and 84 (battle) combined. In these rows battle goes with a dynamic body and a solid capsule,
    /// running with a kinematic body and a trigger capsule.
    /// </summary>
    [Theory]
    // battle mode, locked, kinematic, expected constraint sum, capsule is a trigger
    [InlineData(false, false, true, 90, true)]
    [InlineData(true, false, false, 84, false)]
    [InlineData(false, true, true, 94, true)]
    [InlineData(true, true, false, 94, false)]
    public void SwitchKinematic_adds_one_body_and_sets_the_constraint_set(bool battle, bool locked, bool kinematic, int constraints, bool trigger)
    {
        var role = scene.SpawnPlayerRoleAt();
        role.life = 7f;
        role.battleMode = battle;
        role.isLockMove = locked;

        role.SwitchKinematic(kinematic);
        // The second call must reuse the Rigidbody of the first, or Assert.Single fails. Its mass
        // comes from life, here 7.
        role.SwitchKinematic(kinematic);

        var bodies = role.gameObject.GetComponents<Rigidbody>();
        var body = Assert.Single(bodies);
        Assert.Equal(7f, body.mass);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, body.collisionDetectionMode);
        Assert.Equal(kinematic, body.isKinematic);
        Assert.Equal(constraints, (int)body.constraints);
        Assert.Equal(trigger, role.roleAnim!.GetComponent<CapsuleCollider>()!.isTrigger);
    }

    /// <summary>
    /// 84 is the battle value and 94 the locked value of the SwitchKinematic cases, so a winning
    /// boss is held like a locked role. The role spawns at height 5 and must end at battleHigh, 3.
    /// </summary>
    [Theory]
    [InlineData(false, 84)]
    [InlineData(true, 94)]
    public void PlayWin_in_battle_stops_a_role_and_pins_it_only_when_it_is_a_boss(bool boss, int constraints)
    {
        var role = scene.SpawnPlayerRoleAt(new Vec3(1f, 5f, 1f));
        role.isBoss = boss;
        role.battleMode = true;
        role.battleHigh = 3f;
        role.SwitchKinematic(false);
        scene.Host.Step();
        var body = role.GetComponent<Rigidbody>()!;
        body.velocity = new Vec3(1f, 0f, 2f);

        role.PlayWin();

        Assert.Equal(constraints, (int)body.constraints);
        Assert.Equal(Vec3.Zero, body.velocity);
        Assert.Equal(3f, role.transform.position.Y, 4);
        // Facing the camera: yaw only, towards the camera's x and z.
        var toCam = scene.Camera.transform.position - role.transform.position;
        var forward = role.transform.forward;
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(Vec3.Dot(Vec3.Normalize(new Vec3(toCam.X, 0f, toCam.Z)), forward) > 0.999f);
    }

    /// <summary>
    /// battleMode is not set here, so the boss keeps the running value 90 where a win in battle
    /// would give 94.
    /// </summary>
    [Fact]
    public void PlayWin_outside_battle_leaves_the_run_constraints_alone()
    {
        var boss = scene.SpawnAt(scene.Content.bosses[0]);
        boss.PlayWin();
        Assert.Equal(90, (int)boss.GetComponent<Rigidbody>()!.constraints);
    }

    /// <summary>
    /// The offset is in world units whatever the root's scale: with per 0.5 and scale 2 the bodies
    /// stand half of Role.radiusLen away, so their local offset has to be a quarter of it. With per
    /// 0 they sit on the root, which leaves no direction to compare with forward.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1.45f, 1.7f)]
    [InlineData(0f, 1f)]
    public void UpdateRadiusLen_moves_both_bodies_out_by_world_units(float per, float rootScale)
    {
        var role = scene.SpawnPlayerRoleAt(new Vec3(0f, 2f, 0f));
        role.transform.localScale = new Vec3(rootScale);
        role.transform.eulerAngles = new Vec3(0f, 40f, 0f);

        role.UpdateRadiusLen(per);

        var flat = role.roleStandGo!.transform.position - role.transform.position;
        Assert.Equal(Role.radiusLen * per, flat.Length(), 4);
        Assert.Equal(role.roleStandGo.transform.localPosition, role.roleDownGo!.transform.localPosition);
        if (per > 0f) Assert.True(Vec3.Dot(Vec3.Normalize(flat), role.transform.forward) > 0.9999f);
    }

    [Fact]
    public void PlayFreeze_stops_the_clip_on_its_id_and_PlayRun_starts_it_again()
    {
        var role = scene.SpawnPlayerRoleAt();
        var anim = role.roleAnim!;
        role.PlayRun(Role.RunNormalSpeed);
        scene.Host.Step(5);
        Assert.Equal("run", anim.currentStateName);
        Assert.Equal(Role.RunNormalSpeed, anim.GetFloat("Blend"));
        Assert.Equal(Role.RunNormalSpeed, role.speed);

        // Freezing holds the clip through animator speed 0 and keeps the id at ANIM_RUN. PlayRun
        // therefore has to restore speed 1, or the clip would stay still under an unchanged id.
        role.PlayFreeze();
        float frozenAt = anim.normalizedTime;
        scene.Host.Step(5);
        Assert.Equal(0f, anim.speed);
        Assert.Equal(Role.ANIM_RUN, anim.GetInteger(Role.ANIM_CODE));
        Assert.Equal(frozenAt, anim.normalizedTime);

        role.PlayRun(Role.RunFastSpeed);
        scene.Host.Step(5);
        Assert.Equal(1f, anim.speed);
        Assert.True(anim.normalizedTime > frozenAt);
        Assert.Equal(Role.RunFastSpeed, anim.GetFloat("Blend"));
        Assert.Equal(Role.Status.LIVE, role.mStatus);
    }

    /// <summary>
    /// Each case starts dead, with the falling body shown and the animator frozen, so an operation
    /// passes only if it undoes all of that itself.
    /// </summary>
    [Theory]
    // operation, animation id, status after, the state the animator plays
    [InlineData("win", Role.ANIM_WIN, Role.Status.LIVE, "win")]
    [InlineData("ready", Role.ANIM_READY_FIGHT, Role.Status.LIVE, "ready")]
    [InlineData("hold", Role.ANIM_READY_FIGHT, Role.Status.HOLD, "ready")]
    [InlineData("catched", Role.ANIM_READY_FIGHT, Role.Status.BE_CATCHED, "ready")]
    [InlineData("run", Role.ANIM_RUN, Role.Status.LIVE, "run")]
    public void Animation_operations_bring_back_the_standing_body_and_set_id_and_status(string op, int id, Role.Status status, string state)
    {
        var role = scene.SpawnPlayerRoleAt();
        role.roleAnim!.transform.localEulerAngles = new Vec3(0f, 30f, 0f);
        role.PlayDead(false, false);
        role.PlayFreeze();
        scene.Host.Step();
        Assert.False(role.roleStandGo!.activeSelf);

        switch (op)
        {
            case "win": role.PlayWin(); break;
            case "ready": role.PlayReadyFight(); break;
            case "hold": role.PlayHold(); break;
            case "catched": role.PlayBeCatched(); break;
            case "run": role.PlayRun(Role.RunFastSpeed); break;
        }
        scene.Host.Step();

        Assert.Equal(status, role.mStatus);
        Assert.True(role.roleStandGo.activeSelf);
        Assert.False(role.roleDownGo!.activeSelf);
        Assert.True(role.roleAnim.enabled);
        Assert.Equal(1f, role.roleAnim.speed);
        Assert.Equal(id, role.roleAnim.GetInteger(Role.ANIM_CODE));
        Assert.Equal(state, role.roleAnim.currentStateName);
        if (op is "hold" or "catched" or "ready") Assert.Equal(Vec3.Zero, role.roleAnim.transform.localEulerAngles);
        // The captive's weapon is hidden; the other four operations must leave it showing.
        Assert.Equal(op != "catched", role.weaponGos![0].activeSelf);
    }

    /// <summary>
    /// Death has to clear both ends of the carry, the victim's beThrow and the carrier's
    /// targetRole, or the victim would stay marked by a dead role. The root loses its Rigidbody,
    /// while the falling body has its own in roleDownRig.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayDead_releases_the_carried_victim_and_swaps_to_the_falling_body(bool knockedOff)
    {
        var carrier = scene.SpawnPlayerRoleAt(new Vec3(0f, 0f, 2f));
        var victim = scene.SpawnPlayerRoleAt(new Vec3(0f, 0f, -2f));
        carrier.SwitchKinematic(true);
        carrier.targetRole = victim;
        carrier.activeThrow = true;
        carrier.waitAttack = 2f;
        victim.beThrow = true;

        carrier.PlayDead(knockedOff, true);
        // Read before a frame runs, since physics could already have changed the turn and the
        // spin.
        if (knockedOff)
        {
            Assert.Equal(270f, carrier.roleDownGo!.transform.localEulerAngles.Y, 3);
            Assert.Equal(new Vec3(0f, 0f, 6f), carrier.roleDownRig!.angularVelocity);
        }
        scene.Host.Step();

        Assert.False(victim.beThrow);
        Assert.Null(carrier.targetRole);
        Assert.Equal(Role.Status.DEAD, carrier.mStatus);
        Assert.Equal(0f, carrier.life);
        Assert.False(carrier.CheckIsGameContinue());
        Assert.Null(carrier.GetComponent<Rigidbody>());
        Assert.False(carrier.roleStandGo!.activeSelf);
        Assert.False(carrier.roleAnim!.enabled);
        Assert.True(carrier.roleDownGo!.activeSelf);
    }

    /// <summary>
    /// The outward yaw is atan2(x, z): (3, 0) gives 90 and (0, -2) gives 180. A crowd role turns
    /// with canRevive on or off, an enemy only while it is on. Rows with NaN keep the spawn yaw of
    /// 37; they are recognised with IsNaN because NaN does not equal even itself.
    /// </summary>
    [Theory]
    // where it stands (x, z), an enemy, the crowd may still revive → the yaw it faces then (NaN: the one it had)
    [InlineData(3f, 0f, false, true, 90f)]
    [InlineData(0f, -2f, false, true, 180f)]
    [InlineData(0f, 0f, false, true, float.NaN)]   // on the axis there is no outward
    [InlineData(3f, 0f, true, true, 90f)]
    [InlineData(3f, 0f, false, false, 90f)]
    [InlineData(3f, 0f, true, false, float.NaN)]   // an enemy facing a revived crowd keeps its turn
    public void PlayReadyFight_turns_a_role_with_a_stand_mesh_of_its_own_out_from_the_axis(float x, float z, bool enemy, bool canRevive, float yaw)
    {
        var role = scene.SpawnAt(scene.Content.PlayerRole(0), new Vec3(x, 0f, z), yaw: 37f);
        var mesh = new GameObject("stand_mesh");
        mesh.transform.SetParent(role.transform, false);
        role.roleStandMesh = mesh;
        role.isEnemy = enemy;
        scene.Player.canRevive = canRevive;

        role.PlayReadyFight();
        Assert.Equal(float.IsNaN(yaw) ? 37f : yaw, role.transform.eulerAngles.Y, 3);
        Assert.True(mesh.activeSelf);
    }

    /// <summary>
    /// From (3, 1, 2) to the camera at (0, 4, -12) the flat direction is (-3, 0, -14), a yaw of
    /// about 192. The starting yaw of 200 gives a dot product of about 0.99, so a role that does
    /// not turn fails. The height difference of 3 must not tilt it.
    /// </summary>
    [Theory]
    [InlineData("win")]
    [InlineData("catched")]
    public void A_winner_and_the_captive_turn_to_the_camera_standing_upright(string op)
    {
        var at = new Vec3(3f, 1f, 2f);
        var role = scene.SpawnPlayerRoleAt(at);
        role.transform.eulerAngles = new Vec3(0f, 200f, 0f);
        if (op == "win") role.PlayWin();
        else role.PlayBeCatched();

        var c = scene.Camera.transform.position;
        var towards = Vec3.Normalize(new Vec3(c.X - at.X, 0f, c.Z - at.Z));
        var t = role.transform;
        Assert.True(Vec3.Dot(t.forward, towards) > 0.9999f, $"facing {t.forward}, camera towards {towards}");
        Assert.Equal(0f, t.eulerAngles.X, 3);
        Assert.Equal(0f, t.eulerAngles.Z, 3);
    }
}
