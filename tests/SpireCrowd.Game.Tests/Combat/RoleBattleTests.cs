/*
 * Plays out fights between crowd roles and enemies in a stepped scene and checks targeting,
 * strikes, throws, dashes, the move onto the battle floor and the fall past the edge. Most fights
 * begin with Duel, which places two roles and starts the battle; the test then tunes their public
 * fields before the first step. From there scene.Host advances the frames, and results are read
 * from life, status, timers and body velocities. Because changes are seen only at the end of a
 * step, time checks allow one frame of slack on top of a small tolerance.
 */
using System.Globalization;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

public sealed class RoleBattleTests : IDisposable
{
    /// <summary>
    /// Length of one step in seconds, used as the slack for events that can only be seen at a
    /// frame's end.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const float Eps = 1e-3f;
    private static float H => RoleScene.BattleHigh;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// scene and Dispose ends it.
    /// </summary>
    private readonly RoleScene scene = new();

    public void Dispose() => scene.Dispose();

    private GameObject Grunt => scene.Content.enemies[0];

    /// <summary>
    /// Drops the height, so that speeds and directions can be judged in the ground plane alone.
    /// </summary>
    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    /// <summary>A crowd fighter at x = -0.4 facing a passive enemy at x = 0.4 that only takes hits.</summary>
    private (Role a, Role b) Duel(float bLife = 100f, float ax = -0.4f, float bx = 0.4f)
    {
        var a = scene.SpawnFighter(ax, 0f);
        var b = scene.SpawnEnemy(Grunt, new Vec3(bx, H, 0f));
        // The caller's life and zero gold replace the template's values, so a kill pays out
        // nothing unless the test sets gold again.
        b.life = bLife;
        b.gold = 0;
        // No step is run here, so a caller can still change size, skills or dash settings before
        // the first frame uses them.
        scene.StartBattle();
        return (a, b);
    }

    [Theory]
    // enemies as x:z:state (L live, C carried, D dead); the index chosen, -1 for none
    [InlineData("1:0:L 0.5:0:L", 1)]
    [InlineData("1:0:L -1:0:L", 0)]
    [InlineData("0:-1:L 0:1:L 1:0:L", 0)]
    [InlineData("0.3:0:C 1:0:L", 1)]
    [InlineData("0.3:0:D 0:1.5:L 0:-1:L", 2)]
    [InlineData("0.3:0:D 0.5:0:C", -1)]
    public void The_nearest_live_opponent_not_carried_is_chosen_and_ties_keep_the_earlier(string enemies, int chosen)
    {
        var a = scene.SpawnFighter(0f, 0f);
        var list = new List<Role>();
        foreach (var e in enemies.Split(' '))
        {
            var p = e.Split(':');
            // The invariant culture keeps "0.3" readable on machines that write decimals with a
            // comma.
            var x = float.Parse(p[0], CultureInfo.InvariantCulture);
            var z = float.Parse(p[1], CultureInfo.InvariantCulture);
            var r = scene.SpawnEnemy(Grunt, new Vec3(x, H, z));
            if (p[2] == "C") r.beThrow = true;
            if (p[2] == "D") r.PlayDead(false, false);
            list.Add(r);
        }
        scene.StartBattle();

        // A single step is enough for the role to choose its target or find that none is left.
        scene.Host.Step();

        if (chosen < 0)
        {
            // With nobody to fight, the role plays its win animation and its body turns kinematic;
            // with a target it stays dynamic and moves at speed 2.
            Assert.Null(a.targetRole);
            Assert.Equal(Role.ANIM_WIN, a.roleAnim!.GetInteger(Role.ANIM_CODE));
            Assert.True(a.GetComponent<Rigidbody>()!.isKinematic);
        }
        else
        {
            Assert.Same(list[chosen], a.targetRole);
            Assert.False(a.GetComponent<Rigidbody>()!.isKinematic);
            Assert.Equal(2f, a.speed);
        }
    }

    /// <summary>Steps until a strike has started and landed <paramref name="hits"/> times; strike starts show as the timer jumping up.</summary>
    private static (List<float> starts, List<float> hits) Watch(RoleScene scene, Role a, Role b, int hits, int maxFrames = 600)
    {
        var starts = new List<float>();
        var landed = new List<float>();
        float lastWait = a.waitAttack, lastLife = b.life;
        // The loop also waits for one strike more than the hits asked for, so the rest after the
        // last hit can be measured. Reaching maxFrames ends it with shorter lists, which callers
        // must check before indexing.
        for (int i = 0; i < maxFrames && (landed.Count < hits || starts.Count <= hits); i++)
        {
            scene.Host.Step();
            // The timer runs down between strikes, so only a rise marks a new one. Eps keeps
            // rounding noise from counting as a rise.
            if (a.waitAttack > lastWait + Eps) starts.Add(Time.time);
            if (b.life < lastLife) landed.Add(Time.time);
            lastWait = a.waitAttack;
            lastLife = b.life;
        }
        return (starts, landed);
    }

    [Theory]
    [InlineData(RoleContent.SkillSwing, RoleContent.AttackLength, 0.5f)]
    [InlineData(RoleContent.SkillHeavy, RoleContent.AttackHeavyLength, 0.25f)]
    [InlineData(RoleContent.SkillThrust, RoleContent.AttackThrustLength, 0.8f)]
    public void A_hit_lands_at_its_share_of_the_attack_length_and_the_next_strike_follows_after_the_rest(int id, float length, float hitPer)
    {
        var (a, b) = Duel();
        // The reach is set to 1 so that the target 0.8 away can be struck from the starting
        // positions.
        a.size = 1f;
        a.power = 1.5f;
        a.attackSkills = [new AttackSkill { ANIM_INDEX = id, ANIM_HIT_PER = hitPer }];

        var (starts, hits) = Watch(scene, a, b, hits: 2);

        Assert.True(hits.Count >= 2 && starts.Count >= 3, $"{starts.Count} strikes, {hits.Count} hits");
        // Each strike splits its length in two: with a share of 0.25 the hit comes after a quarter
        // and the next strike after the other three quarters. The second range has slack on both
        // sides because both of its ends are rounded to frames.
        for (int k = 0; k < 2; k++)
        {
            Assert.InRange(hits[k] - starts[k], length * hitPer - Eps, length * hitPer + Dt + Eps);
            Assert.InRange(starts[k + 1] - hits[k], length * (1f - hitPer) - Dt - Eps, length * (1f - hitPer) + Dt + Eps);
        }
        // Two hits of power 1.5 take 100 down to 97. Watch stops at the third strike's start,
        // before that strike can land.
        Assert.Equal(100f - 2 * 1.5f, b.life, 3);
        Assert.Same(b, a.targetRole);
    }

    [Fact]
    public void A_striker_killed_while_winding_up_never_lands_its_hit()
    {
        var (a, b) = Duel();
        a.size = 1f;
        a.attackSkills = [new AttackSkill { ANIM_INDEX = RoleContent.SkillSwing, ANIM_HIT_PER = 0.9f }];
        // A timer above 0.5 shows that a strike is under way. With the hit at 0.9 of its length,
        // the striker dies well before the blow is due.
        Assert.True(scene.Host.StepUntil(() => a.waitAttack > 0.5f, 120));
        float life = b.life;

        a.PlayDead(false, false);
        // Two seconds of steps give a hit that was still pending ample time to land.
        scene.Host.Step(120);

        Assert.Equal(life, b.life);
        Assert.False(a.CheckIsGameContinue());
    }

    [Fact]
    public void A_hit_to_exactly_zero_kills_knocks_the_body_away_and_the_dead_enemy_drips_its_gold()
    {
        var (a, b) = Duel(bLife: 1f);
        a.size = 1f;
        a.power = 1f;
        // Duel cleared the gold, so it is set again here to give the death something to drip.
        b.gold = 3;
        var skill = new AttackSkill { ANIM_INDEX = RoleContent.SkillSwing, ANIM_HIT_PER = 0.5f, POWER = 2f };
        a.attackSkills = [skill];

        // The first hit takes the life to exactly 0 and kills in the same frame.
        Assert.True(scene.Host.StepUntil(() => b.life < 1f, 300));
        Assert.Equal(0f, b.life);
        Assert.Equal(Role.Status.DEAD, b.mStatus);

        // Knocked straight away from the striker (along +x) at the skill's power times 3, jittered and lifted.
        var v = b.roleDownRig!.velocity;
        // With POWER 2 this is 6, so the body leaves at 4.8 to 7.2 along x, up to 12 upwards and
        // at most 1.2 to either side.
        float k = skill.POWER * 3f;
        Assert.InRange(v.X, 0.8f * k - Eps, 1.2f * k + Eps);
        Assert.InRange(v.Y, 0f, 2f * k + Eps);
        Assert.InRange(v.Z, -0.2f * k - Eps, 0.2f * k + Eps);
        // The striker lets go of its target in the same frame as the kill.
        Assert.Null(a.targetRole);

        // The enemy's side still counts while its coins drip.
        scene.Host.Step();
        // One step pays out one coin, from 3 to 2, and while gold remains the dead enemy still
        // reports that the game goes on.
        Assert.Equal(2, b.gold);
        Assert.True(b.CheckIsGameContinue());

        // No opponent left once the swing is over: the striker celebrates.
        Assert.True(scene.Host.StepUntil(() => a.roleAnim!.GetInteger(Role.ANIM_CODE) == Role.ANIM_WIN, 60));
        Assert.True(a.GetComponent<Rigidbody>()!.isKinematic);
        scene.Host.Step(30);
        Assert.Equal(0, b.gold);
        Assert.Equal(3, scene.Player.rewardGolds);
        // The coins are counted as active children of the player named "gold", so this checks that
        // three objects really appeared, besides the number added to rewardGolds.
        Assert.Equal(3, Enumerable.Range(0, scene.Player.transform.childCount).Count(i => scene.Player.transform.GetChild(i).gameObject is { name: "gold", activeSelf: true }));
        Assert.False(b.CheckIsGameContinue());
    }

    [Fact]
    public void An_anchored_target_killed_by_a_strike_drops_where_it_stood()
    {
        var (a, b) = Duel(bLife: 1f);
        // This lock is the condition under test: the same skill with POWER 2 throws an unlocked
        // body away, but here the velocity must stay zero.
        b.isLockMove = true;
        a.size = 1f;
        a.attackSkills = [new AttackSkill { ANIM_INDEX = RoleContent.SkillSwing, ANIM_HIT_PER = 0.5f, POWER = 2f }];

        Assert.True(scene.Host.StepUntil(() => b.mStatus == Role.Status.DEAD, 300));

        Assert.Equal(Vec3.Zero, b.roleDownRig!.velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_thrower_at_the_edge_throws_at_once_and_one_held_back_throws_after_three_seconds(bool atEdge)
    {
        // At the edge: a big crowd's thin capsule lets the thrower stand within its short reach (edge at 2.93) of the target.
        if (atEdge) for (int i = 0; i < 24; i++) scene.Player.activeRoles.Add(null!);
        // At the edge the two stand 0.36 apart, just inside the reach of 0.38. Held back, they are
        // 0.7 apart with a reach of 1.
        var (a, b) = atEdge ? Duel(ax: 3.02f, bx: 2.66f) : Duel(ax: 0.5f, bx: 1.2f);
        a.size = atEdge ? 0.38f : 1f;
        a.runSpeed = 0.6f;
        // Locking the second thrower keeps it from walking to the edge, so only the time limit can
        // end its carry.
        a.isLockMove = !atEdge;
        a.isAcceptThrow = true;
        // Without strikes every frame in reach draws the throw chance.
        a.attackSkills = [];

        Assert.True(scene.Host.StepUntil(() => b.beThrow, 600), "picked up");
        float pickedAt = Time.time;
        // The victim is already DEAD when picked up, yet it still counts for its side until it has
        // been thrown.
        Assert.Equal(Role.Status.DEAD, b.mStatus);
        Assert.True(b.CheckIsGameContinue());
        if (!atEdge)
        {
            scene.Host.Step(30);
            // Half a second into the carry the body must hang 1.5 above the thrower's root.
            Assert.True(Vec3.Distance(a.transform.position + new Vec3(0f, 1.5f, 0f), b.roleDownRig!.transform.position) < Eps);
        }

        Assert.True(scene.Host.StepUntil(() => !b.beThrow, 400), "thrown");
        float carried = Time.time - pickedAt;
        // At the edge the throw follows one frame after the pick-up; otherwise the carry lasts
        // three seconds, give or take a frame.
        if (atEdge) Assert.Equal(Dt, carried, 3);
        else Assert.InRange(carried, 3f - Dt - Eps, 3f + Dt + Eps);

        var v = b.roleDownRig!.velocity;
        var horizontal = Flat(v);
        Assert.InRange(horizontal.Length(), 15f - Eps, 25f + Eps);
        // The lift is twice the horizontal speed, so 15 to 25 outwards means 30 to 50 upwards.
        Assert.Equal(2f * horizontal.Length(), v.Y, 2);
        // The thrower's flat position is also the direction from the tower's axis through it, so a
        // dot product near 1 means the body flies straight out.
        Assert.True(Vec3.Dot(Vec3.Normalize(horizontal), Vec3.Normalize(Flat(a.transform.position))) > 0.999f, "thrown outward");
        Assert.False(a.activeThrow);
        Assert.Null(a.targetRole);
        Assert.False(b.CheckIsGameContinue());
    }

    [Theory]
    // dasher's life, target's life; who dies (A dasher, B target); lives after
    [InlineData(5f, 3f, "B", 2f, 0f)]
    [InlineData(3f, 5f, "A", 0f, 2f)]
    [InlineData(4f, 4f, "AB", 0f, 0f)]
    public void A_dash_trades_life_for_life_and_kicks_the_loser_body(float aLife, float bLife, string dead, float aAfter, float bAfter)
    {
        var (a, b) = Duel(bLife: bLife, ax: -0.6f, bx: 0.6f);
        a.size = 1f;
        a.life = aLife;
        a.isAcceptDash = true;
        a.dashRate = 1f;
        a.dashWaitTime = 0.3f;
        a.dashGoTime = 0.2f;
        a.dashSkillTime = 0.25f;

        // Waiting for the strike phase first is needed because dashStatus is also 0 before a dash
        // begins, so the second wait alone would end at once.
        Assert.True(scene.Host.StepUntil(() => a.dashStatus == Role.DashSkill, 120), "dash reached its strike");
        Assert.True(scene.Host.StepUntil(() => a.dashStatus == 0, 60), "dash struck");

        Assert.Equal(dead.Contains('A'), a.mStatus == Role.Status.DEAD);
        Assert.Equal(dead.Contains('B'), b.mStatus == Role.Status.DEAD);
        Assert.Equal(aAfter, a.life);
        Assert.Equal(bAfter, b.life);

        // A target killed alone is kicked onward; a dasher that died is kicked back; a target dying with the dasher is not kicked.
        var bv = b.roleDownRig!.velocity;
        var av = a.roleDownRig!.velocity;
        if (dead == "B")
        {
            Assert.InRange(bv.Y, 12f - Eps, 20f + Eps);
            // The dasher starts on the left and runs along +x, so onward is positive x and back is
            // negative x.
            Assert.True(bv.X > 0f);
        }
        else
        {
            Assert.InRange(av.Y, 12f - Eps, 20f + Eps);
            Assert.True(av.X < 0f);
            Assert.Equal(0f, bv.Y);
        }
    }

    [Theory]
    // the anchored striker's reach against a target 2 away, centre to centre, whose body it cannot touch
    [InlineData(1.9f, false)]
    [InlineData(2.1f, true)]
    public void A_role_strikes_only_a_target_within_its_reach(float size, bool strikes)
    {
        var (a, b) = Duel(ax: -1f, bx: 1f);
        // The anchor keeps the striker from walking closer, so the distance stays 2 and the two
        // sizes fall just short of it and just past it.
        a.isLockMove = true;
        a.size = size;
        a.attackSkills = [new AttackSkill { ANIM_INDEX = RoleContent.SkillSwing, ANIM_HIT_PER = 0.5f }];

        // A strike shows as the timer set to the attack's length (a chase given up only sets it back to 0).
        bool started = false;
        for (int i = 0; i < 300; i++)
        {
            scene.Host.Step();
            // Strikes come and go over the 300 frames, so one sighting is kept to the end.
            started |= a.waitAttack > 0.05f;
        }

        // The target is held in both cases: reach decides whether the role strikes, not whom it
        // picks.
        Assert.Same(b, a.targetRole);
        Assert.Equal(strikes, started);
        Assert.Equal(strikes, b.life < 100f);
    }

    [Fact]
    public void A_dash_crouches_runs_until_in_reach_then_strikes_each_phase_for_its_time()
    {
        var (a, b) = Duel(bLife: 1f, ax: -1.5f, bx: 1.5f);
        a.size = 1f;
        a.runSpeed = 1.5f;
        a.life = 5f;
        a.isAcceptDash = true;
        a.dashRate = 1f;
        a.dashWaitTime = 0.3f;
        a.dashGoTime = 0.2f;
        a.dashSkillTime = 0.25f;

        // The phase each frame ends in, with the time it was entered.
        var phases = new List<(int status, float at)> { (a.dashStatus, Time.time) };
        for (int i = 0; i < 600 && b.mStatus == Role.Status.LIVE; i++)
        {
            scene.Host.Step();
            if (phases[^1].status != a.dashStatus) phases.Add((a.dashStatus, Time.time));
        }

        Assert.Equal([0, Role.DashReady, Role.DashGo, Role.DashSkill, 0], phases.Select(p => p.status));
        // A phase lasts from its own entry to the next one's, so the closing 0 is needed to time
        // the strike.
        float ready = phases[2].at - phases[1].at, go = phases[3].at - phases[2].at, skill = phases[4].at - phases[3].at;
        Assert.InRange(ready, 0.3f - Eps, 0.3f + Dt + Eps);
        // Running from 3 apart at 1.5 a second, the target is in reach only well after the go time.
        Assert.True(go > 0.2f + 5 * Dt, $"ran {go} s");
        Assert.InRange(skill, 0.25f - Eps, 0.25f + Dt + Eps);
        Assert.Equal(Role.Status.DEAD, b.mStatus);
        // The target's single point of life is traded against the dasher's 5, which leaves 4.
        Assert.Equal(4f, a.life);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_boss_or_anchored_target_is_only_ever_struck(bool boss, bool locked)
    {
        var (a, b) = Duel();
        b.isBoss = boss;
        b.isLockMove = locked;
        a.size = 1f;
        a.isAcceptDash = true;
        a.dashRate = 1f;
        a.isAcceptThrow = true;

        // The check runs in every frame, since a dash or throw could begin and be over before the
        // end of the loop.
        for (int i = 0; i < 600; i++)
        {
            scene.Host.Step();
            Assert.Equal(0, a.dashStatus);
            Assert.False(a.activeThrow);
        }
        // A blow must have landed, or the checks above would also pass for a role that never
        // fought.
        Assert.True(b.life < 100f, "struck");
    }

    /// <summary>
    /// The radius holds at 0.5 up to 20 roles, loses 0.1 for each of the next two, and is 0.1 at 24
    /// as well as at 116, so it has a floor.
    /// </summary>
    [Theory]
    // crowd size, battle capsule radius
    [InlineData(1, 0.5f)]
    [InlineData(20, 0.5f)]
    [InlineData(21, 0.4f)]
    [InlineData(22, 0.3f)]
    [InlineData(24, 0.1f)]
    [InlineData(116, 0.1f)]
    public void SetBattleMode_lifts_a_crowd_role_onto_the_battle_floor_with_a_capsule_sized_by_the_crowd(int crowd, float radius)
    {
        var role = scene.SpawnMember(new Vec3(0f, 2f, 0f));
        // The loop starts at 1 because the spawned member is itself the first of the crowd. Adding
        // the same role again is enough, as only the count matters.
        for (int i = 1; i < crowd; i++) scene.Player.activeRoles.Add(role);
        role.transform.eulerAngles = new Vec3(0f, 90f, 0f);
        // Pushing the body out from a turned root sets the two apart, so the test can tell which
        // of them decides the battle position.
        role.UpdateRadiusLen(1f);
        var body = role.roleStandGo!.transform.position;

        role.SetBattleMode();

        Assert.True(role.battleMode);
        Assert.Equal(radius, role.roleStandGo.GetComponent<CapsuleCollider>()!.radius, 4);
        var p = role.transform.position;
        // The root moves to where the body stood and the body's local offset becomes zero, so the
        // figure does not jump sideways; only its height changes, to the battle floor.
        Assert.Equal(body.X, p.X, 4);
        Assert.Equal(body.Z, p.Z, 4);
        Assert.Equal(H, p.Y, 4);
        Assert.True(Vec3.Distance(p, role.lockMovePos) < Eps);
        Assert.Equal(Vec3.Zero, role.roleStandGo.transform.localPosition);
        Assert.True(role.weaponGos![0].GetComponentInChildren<BoxCollider>()!.enabled);
    }

    [Fact]
    public void SetBattleMode_keeps_an_enemy_at_its_own_height_and_anchor()
    {
        var enemy = scene.Spawn(Grunt, new Vec3(0f, 9f, 0f), 30f);
        enemy.isEnemy = true;
        enemy.UpdateRadiusLen(0.3f);
        var body = enemy.roleStandGo!.transform.position;

        enemy.SetBattleMode();

        Assert.True(Vec3.Distance(body, enemy.transform.position) < Eps);
        Assert.Equal(enemy.transform.position, enemy.lockMovePos);
        // An enemy takes the height it stands at, 9, as its battle height and is not moved to the
        // crowd's floor.
        Assert.Equal(9f, enemy.battleHigh, 4);
    }

    [Theory]
    [InlineData(3.1f, false)]
    [InlineData(3.2f, true)]
    public void A_live_role_past_the_edge_margin_falls_outward(float radius, bool falls)
    {
        var role = scene.SpawnPlayerRole(position: new Vec3(0f, 1f, -radius));
        scene.Host.Step();
        Assert.Equal(falls, role.mStatus == Role.Status.DEAD);
        if (!falls) return;
        var v = role.roleDownRig!.velocity;
        Assert.InRange(Flat(v).Length(), 1f - Eps, 3f + Eps);
        // The role stands on the negative z side, so outward means a negative z speed.
        Assert.True(v.Z < 0f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_crowd_kind_fights_the_anchored_guard_that_no_push_brings_closer(int level)
    {
        var a = scene.SpawnFighter(-1f, 0f, level);
        scene.Player.activeRoles.Add(a);
        a.life = 1000f;
        // Keep it to plain strikes: a throw or dash would end the exchange early.
        a.isAcceptThrow = false;
        a.isAcceptDash = false;
        // Single throws unless exactly one enemy template is anchored, so adding a second anchored
        // kind to the content breaks this line.
        var guard = scene.SpawnEnemy(scene.Content.enemies.Single(e => e.GetComponent<Role>()!.isLockMove), new Vec3(1f, H, 0f), fights: true);
        // With 1000 life on both sides, neither should die within the five seconds of steps, and
        // any loss shows that the other's blows reach.
        guard.life = 1000f;
        guard.gold = 0;
        scene.StartBattle();

        scene.Host.Step(300);

        Assert.True(guard.life < 1000f, "the crowd role reaches the guard");
        Assert.True(a.life < 1000f, "the guard reaches the crowd role");
        // The comparison is exact: even a tiny push from the crowd role's body would fail it.
        Assert.Equal(new Vec3(1f, H, 0f), guard.transform.position);
    }
}
