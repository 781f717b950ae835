using System.Globalization;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>
/// One role's fight, frame by frame, with the shipped role templates: crowd roles made as the crowd controller makes
/// them and set on the ring as the battle begins, enemies of the shipped formations placed by the level.
/// </summary>
public sealed class RoleBattleTests : IDisposable
{
    /// <summary>
    /// Length of one step in seconds, used as the slack for events that can only be seen at a
    /// frame's end.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const float Eps = 1e-3f;
    private static float H => RoleScene.BattleHigh;

    // The first formations of the shipped catalogue.
    private const int Lookout = 0, Picket = 1, OgresDen = 4;

    // Role levels of the first crowd kinds that throw and that dash, and of the last, which does both.
    private const int Thrower = 2, Dasher = 3, Strongest = 5;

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

    private static float Radius(Role r) => Flat(r.transform.position).Length();

    /// <summary>
    /// The first tower's battle for one crowd role: the first formation's lone grunt where the level stands it, on
    /// the axis, and a crowd role of the given kind on the ring.
    /// </summary>
    private (Role a, Role b) Duel(int level = 0, bool bFights = false)
    {
        var b = scene.Formation(Lookout).Single();
        // Held, unless asked to fight, so that the crowd role's own moves are all that is watched.
        if (!bFights) RoleScene.Hold(b);
        var a = scene.SpawnFighter(40f, level);
        scene.StartBattle();
        return (a, b);
    }

    private static float Length(int skill) => skill switch
    {
        RoleContent.SkillSwing => RoleContent.AttackLength,
        RoleContent.SkillHeavy => RoleContent.AttackHeavyLength,
        RoleContent.SkillThrust => RoleContent.AttackThrustLength,
        RoleContent.SkillSpin => RoleContent.AttackSpinLength,
        _ => throw new ArgumentOutOfRangeException(nameof(skill)),
    };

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
        // Placed at exact points so that the distances alone decide the choice, ties included.
        var a = scene.SpawnPlayerRoleAt(new Vec3(0f, H, 0f));
        a.PlayReadyFight();
        a.SetBattleMode();
        var list = new List<Role>();
        foreach (var e in enemies.Split(' '))
        {
            var p = e.Split(':');
            var x = float.Parse(p[0], CultureInfo.InvariantCulture);
            var z = float.Parse(p[1], CultureInfo.InvariantCulture);
            var r = scene.SpawnEnemyAt(Grunt, new Vec3(x, H, z));
            if (p[2] == "C") r.beThrow = true;
            if (p[2] == "D") r.PlayDead(false, false);
            list.Add(r);
        }
        scene.StartBattle();

        scene.Host.Step();

        if (chosen < 0)
        {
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

    /// <summary>
    /// Steps until a strike has started and landed <paramref name="hits"/> times; strike starts show as the timer
    /// jumping up, each with the skill it took.
    /// </summary>
    private static (List<(float at, AttackSkill skill)> starts, List<float> hits) Watch(RoleScene scene, Role a, Role b, int hits, int maxFrames = 600)
    {
        var starts = new List<(float, AttackSkill)>();
        var landed = new List<float>();
        float lastWait = a.waitAttack, lastLife = b.life;
        for (int i = 0; i < maxFrames && (landed.Count < hits || starts.Count <= hits); i++)
        {
            scene.Host.Step();
            if (a.waitAttack > lastWait + Eps) starts.Add((Time.time, a.attackSkill!));
            if (b.life < lastLife) landed.Add(Time.time);
            lastWait = a.waitAttack;
            lastLife = b.life;
        }
        return (starts, landed);
    }

    [Theory]
    // the profile's weapon level: each weapon keeps two of the four skills
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_hit_lands_at_its_share_of_the_attack_length_and_the_next_strike_follows_after_the_rest(int weaponLevel)
    {
        GameUser.Instance.weaponLevel = weaponLevel;
        var (a, b) = Duel();
        // Enough life to take the hits watched and stand.
        b.life = 100f;

        const int watched = 3;
        var (starts, hits) = Watch(scene, a, b, watched);

        Assert.True(hits.Count >= watched && starts.Count > watched, $"{starts.Count} strikes, {hits.Count} hits");
        for (int k = 0; k < watched; k++)
        {
            var skill = starts[k].skill;
            float length = Length(skill.ANIM_INDEX), hitPer = skill.ANIM_HIT_PER;
            Assert.InRange(hits[k] - starts[k].at, length * hitPer - Eps, length * hitPer + Dt + Eps);
            Assert.InRange(starts[k + 1].at - hits[k], length * (1f - hitPer) - Dt - Eps, length * (1f - hitPer) + Dt + Eps);
        }
        Assert.Equal(100f - watched * a.power, b.life, 3);
        Assert.Same(b, a.targetRole);
    }

    [Fact]
    public void A_striker_killed_while_winding_up_never_lands_its_hit()
    {
        var (a, b) = Duel();
        float life = b.life;
        Assert.True(scene.Host.StepUntil(() => a.waitAttack > 0f, 300), "no strike began");
        Assert.Equal(life, b.life);

        a.PlayDead(false, false);
        scene.Host.Step(120);

        Assert.Equal(life, b.life);
        Assert.False(a.CheckIsGameContinue());
    }

    [Fact]
    public void A_hit_to_exactly_zero_kills_knocks_the_body_away_and_the_dead_enemy_drips_its_gold()
    {
        var (a, b) = Duel();
        // Exactly one hit of life, so the first hit leaves nothing at all.
        b.life = a.power;
        int gold = b.gold;
        Assert.True(gold > 1, "the formation pays more than one coin");

        // The first hit takes the life to exactly 0 and kills in the same frame.
        Assert.True(scene.Host.StepUntil(() => b.life < a.power, 300));
        Assert.Equal(0f, b.life);
        Assert.Equal(Role.Status.DEAD, b.mStatus);

        // Knocked straight away from the striker at the skill's power times 3, jittered and lifted.
        var v = b.roleDownRig!.velocity;
        var away = Vec3.Normalize(Flat(b.transform.position - a.transform.position));
        float k = a.attackSkill!.POWER * 3f;
        Assert.InRange(v.X, (away.X - 0.2f) * k - Eps, (away.X + 0.2f) * k + Eps);
        Assert.InRange(v.Z, (away.Z - 0.2f) * k - Eps, (away.Z + 0.2f) * k + Eps);
        Assert.InRange(v.Y, 0f, 2f * k + Eps);
        Assert.Null(a.targetRole);

        // The enemy's side still counts while its coins drip.
        scene.Host.Step();
        Assert.Equal(gold - 1, b.gold);
        Assert.True(b.CheckIsGameContinue());

        // No opponent left once the swing is over: the striker celebrates.
        Assert.True(scene.Host.StepUntil(() => a.roleAnim!.GetInteger(Role.ANIM_CODE) == Role.ANIM_WIN, 90));
        Assert.True(a.GetComponent<Rigidbody>()!.isKinematic);
        scene.Host.Step(30);
        Assert.Equal(0, b.gold);
        Assert.Equal(gold, scene.Player.rewardGolds);
        Assert.Equal(gold, Enumerable.Range(0, scene.Player.transform.childCount).Count(i => scene.Player.transform.GetChild(i).gameObject is { name: "gold", activeSelf: true }));
        Assert.False(b.CheckIsGameContinue());
    }

    [Fact]
    public void An_anchored_guard_killed_by_a_strike_drops_where_it_stood()
    {
        var enemies = scene.Formation(Picket);
        // Held, so that the crowd role's strikes are all that touch the guard.
        foreach (var e in enemies) RoleScene.Hold(e);
        var guard = enemies.First(e => e.isLockMove);
        var a = scene.SpawnFighter(RoleScene.YawOf(guard));
        scene.StartBattle();

        Assert.True(scene.Host.StepUntil(() => guard.mStatus == Role.Status.DEAD, 600), "the guard never fell");

        Assert.Equal(Vec3.Zero, guard.roleDownRig!.velocity);
        Assert.Equal(Role.Status.LIVE, a.mStatus);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_crowd_kind_and_an_anchored_guard_reach_each_other_and_no_push_moves_the_guard(int level)
    {
        var enemies = scene.Formation(Picket);
        var guard = enemies.First(e => e.isLockMove);
        // The others held, so that the guard and the crowd role fight one on one.
        foreach (var e in enemies) if (e != guard) RoleScene.Hold(e);
        var a = scene.SpawnFighter(RoleScene.YawOf(guard), level);
        scene.StartBattle();
        var place = guard.transform.position;

        // A strike begins only with the target in reach.
        bool guardStrikes = false, roleStrikes = false;
        for (int i = 0; i < 600 && guard.mStatus == Role.Status.LIVE && a.mStatus == Role.Status.LIVE; i++)
        {
            scene.Host.Step();
            guardStrikes |= guard.waitAttack > 0f && guard.targetRole == a;
            roleStrikes |= a.waitAttack > 0f && a.targetRole == guard;
            if (guard.mStatus == Role.Status.LIVE) Assert.True(Vec3.Distance(place, guard.transform.position) < 1e-4f, "the guard moved");
        }

        Assert.True(roleStrikes, "the crowd role never reached the guard");
        Assert.True(guardStrikes, "the guard never reached the crowd role");
    }

    [Fact]
    public void A_thrower_carries_its_victim_out_and_throws_it_in_the_first_frame_past_the_edge()
    {
        var (a, b) = Duel(Thrower);
        Assert.True(a.isAcceptThrow);
        // Without strikes every frame in reach draws the throw chance.
        a.attackSkills = [];
        float edge = Role.radiusLen + a.size * 0.5f;

        Assert.True(scene.Host.StepUntil(() => b.beThrow, 600), "picked up");
        Assert.Equal(Role.Status.DEAD, b.mStatus);
        Assert.True(b.CheckIsGameContinue());
        float pickedAt = Time.time, from = Radius(a);
        Assert.True(from < edge - 1f, $"picked up at {from} from the axis");

        var carry = new List<float>();
        while (b.beThrow && carry.Count < 300)
        {
            carry.Add(Radius(a));
            scene.Host.Step();
        }
        Assert.False(b.beThrow, "never thrown");
        float carried = Time.time - pickedAt;
        // It runs straight out at half its speed (once the chase's own run is spent) and lets go where its position
        // first shows past the edge, well before the three seconds are up.
        float step = a.runSpeed * 0.5f * Dt;
        for (int i = 3; i < carry.Count; i++) Assert.InRange(carry[i] - carry[i - 1], step - 1e-3f, step + 1e-3f);
        Assert.All(carry, r => Assert.True(r <= edge, $"still carried at {r}, past the edge at {edge}"));
        Assert.True(Radius(a) > edge, $"thrown at {Radius(a)}, inside the edge at {edge}");
        Assert.True(carried < 3f - 0.5f, $"carried {carried} s");
        AssertThrownOutward(a, b);
        // The thrower stops where it let go, inside the drop line, and stays in the fight.
        scene.Host.Step(20);
        Assert.True(a.mStatus == Role.Status.LIVE, $"the thrower fell off at {Radius(a)} from the axis");
    }

    [Fact]
    public void A_thrower_held_back_from_the_edge_throws_after_three_seconds()
    {
        // The grunt fights, so it comes to the thrower.
        var (a, b) = Duel(Thrower, bFights: true);
        // Anchored on the ring, so it never reaches the edge and only the three seconds end the carry.
        a.isLockMove = true;
        // Without strikes every frame in reach draws the throw chance.
        a.attackSkills = [];

        Assert.True(scene.Host.StepUntil(() => b.beThrow, 600), "picked up");
        float pickedAt = Time.time;
        scene.Host.Step(30);
        Assert.True(Vec3.Distance(a.transform.position + new Vec3(0f, 1.5f, 0f), b.roleDownRig!.transform.position) < Eps);

        Assert.True(scene.Host.StepUntil(() => !b.beThrow, 400), "thrown");
        Assert.InRange(Time.time - pickedAt, 3f - Dt - Eps, 3f + Dt + Eps);
        AssertThrownOutward(a, b);
    }

    private static void AssertThrownOutward(Role a, Role b)
    {
        var v = b.roleDownRig!.velocity;
        var horizontal = Flat(v);
        Assert.InRange(horizontal.Length(), 15f - Eps, 25f + Eps);
        Assert.Equal(2f * horizontal.Length(), v.Y, 2);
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
        var (a, b) = Duel(Dasher);
        Assert.True(a.isAcceptDash);
        // Lives set so that each outcome of the trade comes up.
        a.life = aLife;
        b.life = bLife;
        // Certain, so the dash starts in the first frame of the chase.
        a.dashRate = 1f;

        Assert.True(scene.Host.StepUntil(() => a.dashStatus == Role.DashSkill, 120), "dash reached its strike");
        var toTarget = Vec3.Normalize(Flat(b.transform.position - a.transform.position));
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
            Assert.True(Vec3.Dot(Flat(bv), toTarget) > 0f);
        }
        else
        {
            Assert.InRange(av.Y, 12f - Eps, 20f + Eps);
            Assert.True(Vec3.Dot(Flat(av), toTarget) < 0f);
            Assert.Equal(0f, bv.Y);
        }
    }

    [Theory]
    // the anchored guard's target, centre to centre
    [InlineData(0.95f, true)]
    [InlineData(1.05f, false)]
    public void A_role_strikes_only_a_target_within_its_reach(float distance, bool strikes)
    {
        var guardTemplate = scene.Content.enemies.Single(e => e.GetComponent<Role>()!.isLockMove);
        var guard = scene.SpawnEnemyAt(guardTemplate, new Vec3(0f, H, 0f), fights: true);
        Assert.Equal(1f, guard.size);
        // Held just inside or just outside the guard's reach, too far off to touch, so the distance alone decides.
        var target = scene.SpawnMemberAt(new Vec3(distance, H, 0f));
        target.SetBattleMode();
        RoleScene.Hold(target);
        float life = target.life;
        scene.StartBattle();
        scene.Host.Step();
        Assert.Same(target, guard.targetRole);

        // A strike shows as the timer set to the attack's length (a chase given up only sets it back to 0).
        bool started = false;
        for (int i = 0; i < 300; i++)
        {
            scene.Host.Step();
            started |= guard.waitAttack > 0.05f;
        }

        Assert.Equal(strikes, started);
        Assert.Equal(strikes, target.life < life);
    }

    [Fact]
    public void A_dash_crouches_runs_until_in_reach_then_strikes_each_phase_for_its_time()
    {
        var (a, b) = Duel(Dasher);
        // Certain, so the dash starts in the first frame of the chase.
        a.dashRate = 1f;
        float aLife = a.life, bLife = b.life;
        Assert.True(aLife > bLife);

        // The phase each frame ends in, with the time it was entered.
        var phases = new List<(int status, float at)> { (a.dashStatus, Time.time) };
        for (int i = 0; i < 600 && b.mStatus == Role.Status.LIVE; i++)
        {
            scene.Host.Step();
            if (phases[^1].status != a.dashStatus) phases.Add((a.dashStatus, Time.time));
        }

        Assert.Equal([0, Role.DashReady, Role.DashGo, Role.DashSkill, 0], phases.Select(p => p.status));
        float ready = phases[2].at - phases[1].at, go = phases[3].at - phases[2].at, skill = phases[4].at - phases[3].at;
        Assert.InRange(ready, a.dashWaitTime - Eps, a.dashWaitTime + Dt + Eps);
        // Running in from the ring, the target is in reach only well after the go time.
        Assert.True(go > a.dashGoTime + 5 * Dt, $"ran {go} s");
        Assert.InRange(skill, a.dashSkillTime - Eps, a.dashSkillTime + Dt + Eps);
        Assert.Equal(Role.Status.DEAD, b.mStatus);
        Assert.Equal(aLife - bLife, a.life, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_boss_or_anchored_target_is_only_ever_struck(bool strikes)
    {
        // The ogre's den: the ogre on the axis, a guard on either side.
        var enemies = scene.Formation(OgresDen);
        Assert.Contains(enemies, e => e.isBoss);
        Assert.All(enemies, e => Assert.True(e.isBoss || e.isLockMove));
        // Held, so that the crowd role's own moves are all that is watched.
        foreach (var e in enemies) RoleScene.Hold(e);
        var a = scene.SpawnFighter(90f, Strongest);
        Assert.True(a.isAcceptDash && a.isAcceptThrow);
        // Certain, so a dash would start in the first frame of every chase were it allowed.
        a.dashRate = 1f;
        // Without strikes every frame in reach would draw the throw chance.
        if (!strikes) a.attackSkills = [];
        scene.StartBattle();

        for (int i = 0; i < 1200 && enemies.Any(e => e.mStatus == Role.Status.LIVE); i++)
        {
            scene.Host.Step();
            Assert.Equal(0, a.dashStatus);
            Assert.False(a.activeThrow);
        }
        var fallen = strikes ? Role.Status.DEAD : Role.Status.LIVE;
        Assert.All(enemies, e => Assert.Equal(fallen, e.mStatus));
    }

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
        var role = scene.SpawnMember(90f, height: 2f);
        for (int i = 1; i < crowd; i++) scene.Player.activeRoles.Add(role);
        var body = role.roleStandGo!.transform.position;

        role.SetBattleMode();

        Assert.True(role.battleMode);
        Assert.Equal(radius, role.roleStandGo.GetComponent<CapsuleCollider>()!.radius, 4);
        var p = role.transform.position;
        Assert.Equal(body.X, p.X, 4);
        Assert.Equal(body.Z, p.Z, 4);
        Assert.Equal(Role.radiusLen, Radius(role), 4);
        Assert.Equal(H, p.Y, 4);
        Assert.True(Vec3.Distance(p, role.lockMovePos) < Eps);
        Assert.Equal(Vec3.Zero, role.roleStandGo.transform.localPosition);
        Assert.True(role.weaponGos![0].GetComponentInChildren<BoxCollider>()!.enabled);
    }

    [Fact]
    public void SetBattleMode_keeps_an_enemy_at_its_own_height_and_anchor()
    {
        var enemy = scene.SpawnAt(Grunt, new Vec3(0f, 9f, 0f), 30f);
        enemy.isEnemy = true;
        enemy.UpdateRadiusLen(0.3f);
        var body = enemy.roleStandGo!.transform.position;

        enemy.SetBattleMode();

        Assert.True(Vec3.Distance(body, enemy.transform.position) < Eps);
        Assert.Equal(enemy.transform.position, enemy.lockMovePos);
        Assert.Equal(9f, enemy.battleHigh, 4);
    }

    [Theory]
    [InlineData(3.1f, false)]
    [InlineData(3.2f, true)]
    public void A_live_role_past_the_edge_margin_falls_outward(float radius, bool falls)
    {
        // Placed just inside and just outside the fall-off margin.
        var role = scene.SpawnPlayerRoleAt(new Vec3(0f, 1f, -radius));
        scene.Host.Step();
        Assert.Equal(falls, role.mStatus == Role.Status.DEAD);
        if (!falls) return;
        var v = role.roleDownRig!.velocity;
        Assert.InRange(Flat(v).Length(), 1f - Eps, 3f + Eps);
        Assert.True(v.Z < 0f);
    }
}
