using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>The battle's decisions on their own: reach, damage, knock-back, the dash's phases and its trade of lives.</summary>
public sealed class BattleRulesTests
{
    private const float Eps = 1e-4f;

    [Theory]
    // turn left, touching, squared distance, size; strikes
    [InlineData(0f, false, 0.99f, 1f, true)]
    [InlineData(0f, false, 1f, 1f, false)]       // the reach is strict
    [InlineData(-0.1f, false, 0.24f, 0.5f, true)]
    [InlineData(0f, false, 0.26f, 0.5f, false)]
    [InlineData(0f, true, 100f, 0.5f, true)]     // a touch is in reach at any distance
    [InlineData(0.01f, true, 0f, 1f, false)]     // not before the turn is over
    public void A_chaser_strikes_once_turned_and_touching_or_within_its_size(float turnLeft, bool touching, float distanceSquared, float size, bool strikes)
    {
        Assert.Equal(strikes, StrikeRules.MayStrike(turnLeft, touching, distanceSquared, size));
    }

    [Theory]
    // timer, animation length, hit share; the hit lands
    [InlineData(0.51f, 1f, 0.5f, false)]
    [InlineData(0.5f, 1f, 0.5f, true)]
    [InlineData(0.21f, 0.8f, 0.75f, false)]
    [InlineData(0.19f, 0.8f, 0.75f, true)]
    [InlineData(0f, 1f, 1f, true)]
    public void A_hit_lands_once_its_share_of_the_animation_has_played(float wait, float length, float share, bool due)
    {
        Assert.Equal(due, StrikeRules.HitDue(wait, length, share));
    }

    [Theory]
    // life, power; life after, kills
    [InlineData(1f, 1f, 0f, true)]      // exactly nothing left kills
    [InlineData(1f, 0.5f, 0.5f, false)]
    [InlineData(1f, 3f, -2f, true)]
    [InlineData(100f, 1.5f, 98.5f, false)]
    public void A_hit_takes_the_power_off_the_life_and_kills_at_zero_or_below(float life, float power, float after, bool kills)
    {
        var (left, killed) = StrikeRules.Hit(life, power);
        Assert.Equal(after, left, 5);
        Assert.Equal(kills, killed);
    }

    [Theory]
    // direction, jitter x, jitter z, lift, skill power; velocity
    [InlineData(1f, 0f, 0f, 0.2f, -0.1f, 1.5f, 2f, 7.2f, 9f, -0.6f)]
    [InlineData(0.6f, 0f, -0.8f, 0f, 0f, 0f, 1f, 1.8f, 0f, -2.4f)]
    [InlineData(0.6f, 0.8f, 0f, 0f, 0f, 2f, 1f, 3f, 6f, 0f)]        // the direction's height is dropped before scaling
    [InlineData(0f, 1f, 0f, 0.1f, 0.2f, 1f, 1f, 0.3f, 3f, 0.6f)]    // straight up: only jitter and lift
    public void A_killing_strike_knocks_the_body_away_level_jittered_lifted_at_three_times_the_skill_power(
        float dx, float dy, float dz, float jx, float jz, float lift, float power, float vx, float vy, float vz)
    {
        var v = KnockBack.OfKill(new Vec3(dx, dy, dz), jx, jz, lift, power);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        Assert.Equal(vz, v.Z, 4);
    }

    [Theory]
    [InlineData(false, 4.2f, 14f, 5.6f)]
    [InlineData(true, -4.2f, 14f, -5.6f)]
    public void A_dash_kicks_the_target_onward_and_a_fallen_dasher_back(bool backward, float vx, float vy, float vz)
    {
        var v = KnockBack.OfDash(new Vec3(0.6f, 0f, 0.8f), 7f, backward);
        Assert.True(Vec3.Distance(new Vec3(vx, vy, vz), v) < Eps, v.ToString());
    }

    private const float Go = 0.2f, Skill = 0.25f;

    [Theory]
    // status, timer, target live, in reach; next status, timer, event
    [InlineData(Role.DashReady, 0.1f, true, true, Role.DashReady, 0.1f, "None")]       // still crouching, even in reach
    [InlineData(Role.DashReady, -0.01f, true, false, Role.DashGo, Go, "Go")]
    [InlineData(Role.DashGo, 0.05f, true, true, Role.DashGo, 0.05f, "None")]           // runs at least the go time
    [InlineData(Role.DashGo, -0.01f, true, false, Role.DashGo, -0.01f, "None")]        // then until in reach
    [InlineData(Role.DashGo, -5f, true, false, Role.DashGo, -5f, "None")]              // no give-up in a dash
    [InlineData(Role.DashGo, -0.01f, true, true, Role.DashSkill, Skill, "Close")]
    [InlineData(Role.DashSkill, 0.1f, true, true, Role.DashSkill, 0.1f, "None")]
    [InlineData(Role.DashSkill, -0.01f, true, false, 0, 0f, "Strike")]                // the strike needs no reach
    [InlineData(Role.DashGo, 0.1f, false, true, 0, Skill, "TargetLost")]
    [InlineData(Role.DashSkill, -0.01f, false, true, 0, Skill, "TargetLost")]
    public void The_dash_moves_through_its_phases_as_their_times_run_out(
        int status, float wait, bool live, bool inReach, int nextStatus, float nextWait, string happened)
    {
        var step = DashPhases.Next(status, wait, live, inReach, Go, Skill);
        Assert.Equal(nextStatus, step.dashStatus);
        Assert.Equal(nextWait, step.waitAttack, 5);
        Assert.Equal(happened, step.happened.ToString());
    }

    [Theory]
    // own life, target's life; lives after, who dies
    [InlineData(5f, 3f, 2f, 0f, false, true)]
    [InlineData(3f, 5f, 0f, 2f, true, false)]
    [InlineData(4f, 4f, 0f, 0f, true, true)]
    [InlineData(0f, 0f, 0f, 0f, false, false)]
    [InlineData(-1f, -1f, -1f, -1f, false, false)]
    public void A_dash_strike_trades_life_for_life(float own, float target, float ownAfter, float targetAfter, bool ownDies, bool targetDies)
    {
        Assert.Equal((ownAfter, targetAfter, ownDies, targetDies), DashPhases.Trade(own, target));
    }

    [Theory]
    [InlineData(3.14f, 0.5f, false, true)]
    [InlineData(3.15f, 0.5f, true, true)]
    [InlineData(2.98f, 0.5f, false, false)]
    [InlineData(2.995f, 0.5f, false, true)]
    public void The_edge_of_the_ring_ends_a_live_role_and_a_carry(float radius, float size, bool falls, bool throws)
    {
        var p = new Vec3(radius * 0.6f, 5f, radius * 0.8f);
        Assert.Equal(falls, RingEdge.FallsOff(p));
        Assert.Equal(throws, RingEdge.ThrowerAtEdge(p, size));
    }

    [Theory]
    // timer, turn left, touching, squared distance (size 1), dash accepted, throw accepted, target movable, dash draw, throw draw;
    // the move, and which draws were taken (D dash, T throw)
    [InlineData(-0.5f, 0f, false, 4f, false, false, true, 0f, 0, "Run", "")]
    [InlineData(-0.5f, 0f, false, 0.5f, false, false, true, 0f, 0, "Strike", "")]
    [InlineData(-0.5f, 0.1f, true, 0f, false, true, true, 0f, 5, "Run", "")]            // still turning: no throw drawn
    [InlineData(-0.5f, 0f, true, 9f, false, true, true, 0f, 5, "Throw", "T")]
    [InlineData(-0.5f, 0f, true, 9f, false, true, true, 0f, 4, "Strike", "T")]
    [InlineData(-0.5f, 0f, true, 9f, false, true, false, 0f, 5, "Strike", "")]          // a boss or anchored target is struck
    [InlineData(-4f, 0f, true, 0f, false, true, true, 0f, 5, "GiveUp", "")]              // four seconds: the chase is over
    [InlineData(-3.99f, 0f, false, 4f, false, false, true, 0f, 0, "Run", "")]
    [InlineData(-0.5f, 0f, false, 4f, true, false, true, 0.49f, 0, "Dash", "D")]         // dash rate 0.5
    [InlineData(-0.5f, 0f, true, 0f, true, false, true, 0.5f, 0, "Strike", "D")]         // drawn anew, missed: on with the chase
    [InlineData(-5f, 0f, false, 4f, true, false, true, 0.1f, 0, "Dash", "D")]            // the dash comes before giving up
    [InlineData(-0.5f, 0f, false, 4f, true, false, false, 0f, 0, "Run", "")]             // never at a boss or anchored target
    public void A_chaser_dashes_gives_up_runs_throws_or_strikes(float wait, float turnLeft, bool touching, float distanceSquared,
        bool dash, bool throws, bool movable, float dashDraw, int throwDraw, string move, string draws)
    {
        string taken = "";
        var chosen = StrikeRules.Chase(wait, turnLeft, 1f, dash, 0.5f, throws, movable, touching, distanceSquared,
            () => { taken += "D"; return dashDraw; }, () => { taken += "T"; return throwDraw; });
        Assert.Equal(move, chosen.ToString());
        Assert.Equal(draws, taken);
    }

    [Theory]
    // kinematic already, falling body's height, its role's → stops
    [InlineData(false, 11.9f, 20f, true)]
    [InlineData(false, 12f, 20f, false)]     // exactly the depth below is still in play
    [InlineData(false, 15f, 20f, false)]
    [InlineData(true, 0f, 20f, false)]       // already stopped
    [InlineData(false, -8.5f, -0.4f, true)]  // a role that fell from below the ground
    public void A_falling_body_leaves_play_once_it_is_more_than_the_depth_below_its_role(bool kinematic, float bodyY, float rootY, bool leaves) =>
        Assert.Equal(leaves, RoleBody.LeftPlay(kinematic, bodyY, rootY));
}
