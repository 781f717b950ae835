/*
 * Runs one role's frame: Update counts down waitAttack, handles what applies in or out of battle,
 * and hands over to BattleStep only for a live role in a running battle. SetBattleMode must come
 * first, since it sets the height, the locked place and the timers that BattleStep relies on.
 * BattleStep carries on a throw or dash already begun; otherwise it picks a target, chases it and
 * starts the move that StrikeRules chooses. waitAttack is shared by all of this: above zero the
 * role is busy, below zero it tells how long the role has been free. Deaths go through PlayDead,
 * after which the falling body is given its velocity.
 */
namespace SpireCrowd.Game;

/// <summary>
/// A role's own behaviour frame by frame: the caught marker, the speed-up effect, falling off the ring's edge, a
/// dead enemy's gold, and in battle the fight itself: picking the nearest opponent, chasing it, and striking,
/// throwing it off the tower or dashing at it.
/// </summary>
internal sealed class RoleBattle
{
    /// <summary>
    /// The key under which the strike is started and stopped; PlayDead uses it too.
    /// </summary>
    internal const string AttackRoutine = "ActiveAttack";

    // Made once, so the chase allocates nothing per frame.
    private static readonly Func<float> DashDraw = () => Rand.value;
    /// <summary>
    /// Handed over as a function, so a number is drawn only when StrikeRules.Chase asks for one.
    /// </summary>
    private static readonly Func<int> ThrowDraw = () => Rand.Range(0, 20);

    private readonly Role role;
    private readonly RoleBody body;
    private readonly RoleAnimation anim;

    // The strike routine (ActiveAttack), made with the role, not when its first fight begins (a whole crowd enters
    // the battle in one frame), and reused from strike to strike.
    private readonly StrikeRoutine strike;

    public RoleBattle(Role role, RoleBody body, RoleAnimation anim)
    {
        this.role = role;
        this.body = body;
        this.anim = anim;
        strike = new StrikeRoutine(role);
    }

    /// <summary>Puts the role on the battle floor at its body's place and arms its weapon.</summary>
    public void SetBattleMode()
    {
        role.battleMode = true;
        body.PrepareFallingBody();
        var roleStandGo = role.roleStandGo;
        var t = role.transform;
        // The root takes over the standing body's world position before the local offsets are
        // zeroed. In the reverse order the offset would be lost and the role would jump.
        if (roleStandGo) t.position = roleStandGo!.transform.position;
        if (roleStandGo) roleStandGo!.transform.localPosition = Vec3.Zero;
        if (role.roleStandMesh) role.roleStandMesh!.transform.localPosition = Vec3.Zero;
        if (role.roleDownGo) role.roleDownGo!.transform.localPosition = Vec3.Zero;

        if (role.isEnemy)
        {
            // An enemy fights at the height where it stands; a crowd role is lifted to a height
            // worked out from the tower.
            role.lockMovePos = t.position;
            role.battleHigh = role.lockMovePos.Y;
        }
        else
        {
            var level = Game.CurrentLevel;
            // One step above towerLen steps: a towerLen of 10 gives 11 * StepHigh, and with no
            // level it is a single step.
            role.battleHigh = Levels.StepHigh * ((level ? level!.towerLen : 0) + 1);
            var p = t.position;
            role.lockMovePos = new Vec3(p.X, role.battleHigh, p.Z);
            t.position = role.lockMovePos;
            var capsule = roleStandGo ? roleStandGo!.GetComponent<CapsuleCollider>() : null;
            // With 22 roles the radius is 0.5 - 2 / 10 = 0.3.
            if (capsule) capsule!.radius = Role.BattleCapsuleRadius(CrowdCount());
        }

        role.targetRole = null;
        // The timer also runs outside battle and may be far below zero by now; StrikeRules.Chase
        // would take that for a long chase.
        role.waitAttack = 0f;
        role.waitTurnAround = 0f;
        role.imAttack = false;
        if (role.weaponGos != null)
        {
            foreach (var mount in role.weaponGos)
            {
                // The search includes inactive children, so a weapon that is switched off gets its
                // collider too.
                var weapon = mount ? mount.GetComponentInChildren<Weapon>(true) : null;
                if (weapon) weapon!.SwitchCollider(true);
            }
        }
        if (role.speedUpEffect) role.speedUpEffect!.SetActive(false);
    }

    public void Update(float dt)
    {
        // Counted down without a floor, in battle or not; BattleStep uses the negative part.
        role.waitAttack -= dt;

        var game = Game.mainGame;
        var player = game ? game!.player : null;
        bool hasPlayer = player;
        var status = role.mStatus;

        // The caught marker, first level only, once per waiting role.
        if ((status == Role.Status.BE_CATCHED || status == Role.Status.HOLD) && !role.alreadyCallHelp && GameUser.Instance.levels == 0 && hasPlayer)
        {
            int layer = (int)MathF.Floor(role.transform.position.Y / Levels.StepHigh);
            // The marker appears once the crowd is at most seven layers below: for a role on layer
            // 12, from height 5 on.
            if (player!.GetHigh() >= layer - 7)
            {
                // Set even when there is no beCatch to make the marker, so the attempt is not
                // repeated.
                role.alreadyCallHelp = true;
                if (game!.beCatch) game.beCatch!.CreateBeCatched(role);
            }
        }

        bool crowdBattling = hasPlayer && player!.isBattling;
        bool live = role.mStatus == Role.Status.LIVE;
        // Only outside battle; SetBattleMode switches the effect off and it must stay off during
        // the fight.
        if (!crowdBattling && !role.battleMode && live && role.speedUpEffect)
            role.speedUpEffect!.SetActive(hasPlayer && player!.isAmanda);

        if (live && FellOff()) return;
        if (role.mStatus == Role.Status.DEAD) body.SettleFallenBody();

        // A dead enemy drips one coin per interval until its gold is spent.
        if (role.isEnemy && role.mStatus == Role.Status.DEAD && role.gold > 0 && role.waitAttack <= 0f)
        {
            // The wait spaces the coins and also keeps CheckIsGameContinue true, so the battle
            // lasts until the gold is out: 5 gold takes about half a second.
            role.waitAttack = 0.1f;
            // Coins come from where the body has tumbled to, since the root stays behind; the
            // root's place is the last resort.
            var drop = role.roleDownRig ? role.roleDownRig!.transform.position : role.roleDownGo ? role.roleDownGo!.transform.position : role.transform.position;
            if (hasPlayer) player!.AddGold(1, 1, drop, true);
            role.gold -= 1;
        }

        if (!hasPlayer || player!.mStatus == Player.Status.FREEZE || !player.isBattling || !role.battleMode || role.mStatus != Role.Status.LIVE) return;
        BattleStep(player, dt);
    }

    /// <summary>A live role pushed past the ring's edge dies and tumbles outward.</summary>
    private bool FellOff()
    {
        var p = role.transform.position;
        // The limit is 2.74 + 0.4 = 3.14 from the axis, measured on the level; height plays no
        // part.
        if (!RingEdge.FallsOff(p)) return false;
        // PlayDead brings up the falling body, so it comes before the velocity is set.
        anim.PlayDead(false, true);
        if (role.roleDownRig) role.roleDownRig!.velocity = KnockBack.Flat(p) * Rand.Range(1f, 3f);
        AudioSystemSimple.PlayVibration();
        return true;
    }

    private void BattleStep(Player player, float dt)
    {
        var t = role.transform;
        // Writing an unchanged pose would still teleport the body, so only real corrections are written.
        if (role.isLockMove && t.position != role.lockMovePos) t.position = role.lockMovePos;
        // Read again, as the line above may have moved the role.
        var pos = t.position;
        if (pos.Y != role.battleHigh) t.position = new Vec3(pos.X, role.battleHigh, pos.Z);

        // A throw or dash under way owns the frame. If its target is gone, both are called off
        // below, so the role can choose again.
        if (role.targetRole)
        {
            if (role.activeThrow)
            {
                Throw();
                return;
            }
            if (role.dashStatus != 0)
            {
                Dash();
                return;
            }
        }
        else
        {
            role.activeThrow = false;
            role.dashStatus = 0;
        }

        // Without an opponent this runs again every frame, so a role that has gone into its win
        // pose still notices a new one.
        if (role.waitAttack <= 0f && (!role.targetRole || role.targetRole!.mStatus == Role.Status.DEAD)) ChooseTarget(player);

        var target = role.targetRole;
        if (!target || target!.mStatus != Role.Status.LIVE) return;

        // The role keeps turning toward its target even while it waits out a strike.
        body.LookTarget(target.transform, false);

        // Strictly below zero: a wait of exactly 0 allows choosing a target, but the chase starts
        // only when a later frame has taken time off.
        if (role.waitAttack < 0f)
        {
            role.waitTurnAround -= dt;
            var move = StrikeRules.Chase(role.waitAttack, role.waitTurnAround, role.size, role.isAcceptDash, role.dashRate, role.isAcceptThrow,
                StrikeRules.CanBeMoved(target.isBoss, target.isLockMove), role.imAttack,
                Vec3.DistanceSquared(t.position, target.transform.position), DashDraw, ThrowDraw);
            if (move == StrikeRules.Move.Dash)
            {
                ActiveDash();
            }
            else
            {
                // Attack and PlayWin leave the root frozen, so it is released before the velocity
                // is set. Throw and Strike also pass through here and then override the run.
                body.FreezeRigMove(false);
                anim.PlayRun(2f);
                var d = KnockBack.Direction(t.position, target.transform.position);
                body.SetRootVelocity(new Vec3(d.X * role.runSpeed, 0f, d.Z * role.runSpeed));

                if (move == StrikeRules.Move.GiveUp)
                {
                    // Zero restarts the count of chase time, and the next frame looks for a target
                    // afresh.
                    role.waitAttack = 0f;
                    role.targetRole = null;
                    return;
                }
                if (move == StrikeRules.Move.Throw) ActiveThrow();
                else if (move == StrikeRules.Move.Strike) Attack();
            }
        }
        // The flag has served this frame's decision and must be set again to count in a later one.
        // A dash begun above therefore starts with it cleared.
        role.imAttack = false;
    }

    /// <summary>The nearest live opponent not being carried; ties keep the one earlier in the list.</summary>
    private void ChooseTarget(Player player)
    {
        role.targetRole = null;
        role.waitTurnAround = StrikeRules.TurnDelay;
        var opponents = Opponents(player);
        Role? best = null;
        float bestDistance = 0f;
        var pos = role.transform.position;
        if (opponents != null)
        {
            for (int i = 0; i < opponents.Count; i++)
            {
                var r = opponents[i];
                if (!r || r.mStatus != Role.Status.LIVE || r.beThrow) continue;
                float d = Vec3.DistanceSquared(pos, r.transform.position);
                // The first candidate is taken whatever its distance, then only a strictly nearer
                // one replaces it: squared distances 4, 1, 1 pick the second.
                if (best == null || d < bestDistance)
                {
                    best = r;
                    bestDistance = d;
                }
            }
        }
        if (best != null)
        {
            role.targetRole = best;
            anim.PlayRun(2f);
            // PlayWin makes the root kinematic, so a role that had stopped for lack of opponents
            // must be given back to the physics to run.
            body.SwitchKinematic(false);
        }
        else
        {
            anim.PlayWin();
        }
    }

    /// <summary>
    /// Null, when no level is loaded, is treated by ChooseTarget like an empty list: the role plays
    /// its win.
    /// </summary>
    private List<Role>? Opponents(Player player)
    {
        if (role.isEnemy) return player.activeRoles;
        var level = Game.CurrentLevel;
        return level ? level!.enmyRoles : null;
    }

    private void Attack()
    {
        var attackSkills = role.attackSkills;
        // A role without skills starts no wait and simply goes on chasing.
        if (attackSkills.Count == 0) return;
        role.attackSkill = attackSkills[Rand.Range(0, attackSkills.Count)];
        anim.SetAnimId(role.attackSkill.ANIM_INDEX);
        // At this size a normal frame's dt is lost in float rounding, so the countdown cannot end
        // the wait; it has to be set anew, as PlayDead does. Until then the role neither chases
        // nor picks another target.
        role.waitAttack = 16777215f;
        body.FreezeRigMove(true);
        // The one routine object is reused, so an earlier run is stopped before Begin is called on
        // it again.
        role.StopCoroutine(AttackRoutine);
        role.RunCoroutine(AttackRoutine, strike.Begin());
    }

    // The pick is drawn whatever sounds loaded, so a missing or broken sound file never moves the fight.
    private void PlayStrikeSound(bool needDelta)
    {
        int pick = Rand.Range(0, Role.StrikeSoundCount);
        var attackSound = role.attackSound;
        // The remainder fits the pick to the clips at hand: with two clips, picks 0, 1 and 2 play
        // clips 0, 1 and 0.
        if (attackSound != null && attackSound.Length > 0)
            AudioSystemSimple.PlayOneShotEffect(attackSound[pick % attackSound.Length], needDelta, 0.1f);
    }

    /// <summary>The strike reaches its hit point: its sound, and the blow to the target if it still stands.</summary>
    public void LandStrike(AttackSkill skill)
    {
        PlayStrikeSound(!role.isBoss);

        var target = role.targetRole;
        // The target may have died or been picked up since the strike began; the swing is then
        // heard but hurts nobody.
        if (!target || target!.mStatus != Role.Status.LIVE) return;
        (target.life, bool kills) = StrikeRules.Hit(target.life, role.power);
        if (target.hitFlash) target.hitFlash!.Flash(kills);
        if (!kills) return;

        target.PlayDead(false, true);
        // A target locked in place drops where it stood, without knock-back.
        if (!target.isLockMove && target.roleDownRig)
        {
            var d = KnockBack.Direction(role.transform.position, target.transform.position);
            float jx = Rand.Range(-0.2f, 0.2f);
            float jz = Rand.Range(-0.2f, 0.2f);
            float lift = Rand.Range(0f, 2f);
            // With direction (1, 0, 0), no jitter, a lift of 1 and POWER 2, the velocity is (1, 1,
            // 0) * 6 = (6, 6, 0).
            target.roleDownRig!.velocity = KnockBack.OfKill(d, jx, jz, lift, skill.POWER);
        }
        AudioSystemSimple.PlayVibration();
        role.targetRole = null;
    }

    private void ActiveThrow()
    {
        var victim = role.targetRole!;
        role.activeThrow = true;
        // The victim counts as dead from the moment it is picked up.
        victim.PlayDead(false, true);
        victim.beThrow = true;
        AudioSystemSimple.PlayVibration();
        // The longest a carry may last, in seconds; Throw lets go earlier if the edge comes first.
        role.waitAttack = 3f;
    }

    private void Throw()
    {
        var victim = role.targetRole!;
        anim.PlayThrowRun();
        var carried = victim.roleDownRig;
        var pos = role.transform.position;
        if (carried)
        {
            var t = carried!.transform;
            t.position = pos + new Vec3(0f, 1.5f, 0f);
            t.localEulerAngles = Vec3.Zero;
        }
        // Outward from the tower axis; on the axis itself it is zero, so the thrower stands still
        // until the wait runs out.
        var o = KnockBack.Flat(pos);
        body.SetRootVelocity(o * (role.runSpeed * 0.5f));
        body.LookTarget(new Vec3(o.X * 100f, pos.Y, o.Z * 100f), false);

        // For a size of 0.5 the edge is 2.74 + 0.25 = 2.99 from the axis, short of the 3.14 at
        // which the thrower itself would fall.
        if (role.waitAttack > 0f && !RingEdge.ThrowerAtEdge(pos, role.size)) return;

        role.activeThrow = false;
        role.waitAttack = 0f;
        // It lets go just inside the drop line; still running out, it would follow its victim off the tower.
        body.SetRootVelocity(Vec3.Zero);
        anim.PlayThrow();
        float s = Rand.Range(15f, 25f);
        if (carried) carried!.velocity = KnockBack.OfThrow(o, s);
        // Once released, the victim no longer counts for its side through beThrow.
        victim.beThrow = false;
        role.targetRole = null;
    }

    private void ActiveDash()
    {
        role.waitAttack = role.dashWaitTime;
        role.dashStatus = Role.DashReady;
        body.FreezeRigMove(true);
        anim.PlayReadyDash();
    }

    private void Dash()
    {
        var target = role.targetRole!;
        body.LookTarget(target.transform, false);
        // Taken before the phase step, so a strike in this frame kicks along the line the dash had
        // before anyone died.
        var d = KnockBack.Direction(role.transform.position, target.transform.position);

        // Pose and movement follow the phase the frame began with; a phase entered below shows
        // from the next frame.
        switch (role.dashStatus)
        {
            case Role.DashReady:
                anim.PlayReadyDash();
                body.SetRootVelocity(Vec3.Zero);
                break;
            case Role.DashGo:
                anim.PlayRun(2f);
                body.FreezeRigMove(false);
                body.SetRootVelocity(new Vec3(d.X * role.runSpeed, 0f, d.Z * role.runSpeed));
                break;
            case Role.DashSkill:
                anim.PlayDash();
                body.FreezeRigMove(true);
                body.SetRootVelocity(Vec3.Zero);
                break;
        }

        // BattleStep returns before clearing imAttack during a dash, so a touch stays valid until
        // a strike or a lost target clears it.
        bool inReach = StrikeRules.InReach(role.imAttack, Vec3.DistanceSquared(role.transform.position, target.transform.position), role.size);
        var step = DashPhases.Next(role.dashStatus, role.waitAttack, target.mStatus == Role.Status.LIVE, inReach, role.dashGoTime, role.dashSkillTime);
        role.dashStatus = step.dashStatus;
        role.waitAttack = step.waitAttack;
        switch (step.happened)
        {
            case DashPhases.Event.TargetLost:
                role.imAttack = false;
                anim.PlayDash();
                break;
            case DashPhases.Event.Close:
                anim.PlayDash();
                body.SetRootVelocity(Vec3.Zero);
                break;
            case DashPhases.Event.Strike:
                DashStrike(target, d);
                break;
        }
    }

    /// <summary>The dash trades life for life; the loser's falling body is kicked away.</summary>
    private void DashStrike(Role target, Vec3 d)
    {
        PlayStrikeSound(false);
        role.imAttack = false;

        var (own, other, ownDies, targetDies) = DashPhases.Trade(role.life, target.life);
        // Both lives are written before any PlayDead, which sets the life of the dead to 0.
        role.life = own;
        target.life = other;
        if (target.hitFlash) target.hitFlash!.Flash(targetDies);
        if (role.hitFlash) role.hitFlash!.Flash(ownDies);
        if (targetDies) target.PlayDead(false, true);
        if (ownDies) anim.PlayDead(false, true);

        // Read again, because PlayDead clears a dead dasher's own target; this branch is for a
        // dasher that lived.
        var kept = role.targetRole;
        if (kept && kept!.mStatus == Role.Status.DEAD)
        {
            if (kept.roleDownRig) kept.roleDownRig!.velocity = KnockBack.OfDash(d, Rand.Range(6f, 10f), backward: false);
            role.targetRole = null;
        }
        // The same kick reversed: along (1, 0, 0) at speed 8 a target gets (8, 16, 0), a dying
        // dasher (-8, 16, 0).
        if (role.mStatus == Role.Status.DEAD && role.roleDownRig)
            role.roleDownRig!.velocity = KnockBack.OfDash(d, Rand.Range(6f, 10f), backward: true);
    }

    private static int CrowdCount()
    {
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        // Without a player the count is 0, which gives the widest capsule, 0.5.
        return player ? player!.activeRoles.Count : 0;
    }
}
