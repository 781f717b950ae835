/*
 * Turns a role's changes of state into what is seen. Except for PlayFreeze, the play methods have
 * RoleBody show the standing or the falling body, then set the animator through helpers that do
 * nothing when the role has none. The status they write steers RoleBattle, which lets only LIVE
 * roles fight or fall off the edge and has DEAD enemies drip gold. PlayDead also ends the role's
 * strike and its hold on a target.
 */
namespace SpireCrowd.Game;

/// <summary>
/// A role's animations: each one shows the standing or the falling body, sets the animator's state and speed and,
/// where it marks a change of state (running, standing ready, held, caught, won, dead), the role's status.
/// </summary>
internal sealed class RoleAnimation(Role role, RoleBody body)
{
    private static readonly int IdHash = Animator.StringToHash(Role.ANIM_CODE);
    private static readonly int BlendHash = Animator.StringToHash("Blend");

    public void SetAnimId(int id)
    {
        if (role.roleAnim) role.roleAnim!.SetInteger(IdHash, id);
    }

    private void SetAnimSpeed(float value)
    {
        if (role.roleAnim) role.roleAnim!.speed = value;
    }

    private void ZeroAnimatorTurn()
    {
        if (role.roleAnim) role.roleAnim!.transform.localEulerAngles = Vec3.Zero;
    }

    public void PlayFreeze() => SetAnimSpeed(0f);

    public void PlayWin()
    {
        body.SwitchMode(true);
        body.SwitchKinematic(true);
        body.FreezeRigMove(true);
        body.FaceCamera();
        // SetBattleMode gives battleHigh its value, so the height is applied only once battleMode
        // is on; x and z stay.
        if (role.battleMode)
        {
            var p = role.transform.position;
            role.transform.position = new Vec3(p.X, role.battleHigh, p.Z);
        }
        SetAnimId(Role.ANIM_WIN);
        SetAnimSpeed(1f);
        role.mStatus = Role.Status.LIVE;
    }

    public void PlayReadyFight()
    {
        body.SwitchMode(true);
        SetAnimId(Role.ANIM_READY_FIGHT);
        SetAnimSpeed(1f);
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        // No player counts as able to revive, so only an enemy facing a player who cannot revive
        // skips the turn outward.
        bool canRevive = !player || player!.canRevive;
        if (canRevive || !role.isEnemy)
        {
            ZeroAnimatorTurn();
            if (role.roleStandMesh)
            {
                var p = role.transform.position;
                var flat = new Vec3(p.X, 0f, p.Z);
                // On the tower axis there is no outward direction; the role keeps its facing.
                if (flat.LengthSquared() > 1e-8f)
                {
                    var n = Vec3.Normalize(flat);
                    // The point lies 100 units out on the level: a role at (0, 5, 2) looks toward
                    // (0, 0, 100).
                    body.LookTarget(new Vec3(n.X * 100f, 0f, n.Z * 100f), true);
                }
            }
        }
        role.mStatus = Role.Status.LIVE;
    }

    public void PlayHold()
    {
        body.SwitchMode(true);
        SetAnimId(Role.ANIM_READY_FIGHT);
        SetAnimSpeed(1f);
        ZeroAnimatorTurn();
        // The pose is that of PlayReadyFight, but HOLD is not LIVE, so the role neither fights nor
        // gets picked as a target.
        role.mStatus = Role.Status.HOLD;
    }

    public void PlayBeCatched()
    {
        body.SwitchMode(true);
        SetAnimId(Role.ANIM_READY_FIGHT);
        SetAnimSpeed(1f);
        ZeroAnimatorTurn();
        body.FaceCamera();
        if (role.weaponGos != null)
        {
            foreach (var mount in role.weaponGos)
                if (mount) mount.SetActive(false);
        }
        role.mStatus = Role.Status.BE_CATCHED;
    }

    public void PlayRun(float speed)
    {
        body.SwitchMode(true);
        SetAnimId(Role.ANIM_RUN);
        if (role.roleAnim) role.roleAnim!.SetFloat(BlendHash, speed);
        SetAnimSpeed(1f);
        role.mStatus = Role.Status.LIVE;
        role.speed = speed;
    }

    /// <summary>
    /// Status and animator speed are left alone: a carry begins right after PlayRun, which has set
    /// both.
    /// </summary>
    public void PlayThrowRun()
    {
        body.SwitchMode(true);
        SetAnimId(Role.ANIM_THROW_RUN);
    }

    public void PlayThrow()
    {
        body.SwitchMode(true);
        SetAnimId(Role.ANIM_THROW);
    }

    public void PlayReadyDash()
    {
        body.SwitchMode(true);
        SetAnimId(Role.ANIM_READY_DASH);
        SetAnimSpeed(1f);
    }

    public void PlayDash()
    {
        body.SwitchMode(true);
        SetAnimId(Role.ANIM_DASH);
    }

    public void PlayDead(bool isDeadDown, bool isDeadSound)
    {
        // Stopped first, so a strike under way cannot land after its striker's death.
        role.StopCoroutine(RoleBattle.AttackRoutine);
        var rb = role.GetComponent<Rigidbody>();
        if (rb) EngineObject.Destroy(rb);
        body.SwitchMode(false);
        SetAnimSpeed(1f);
        role.mStatus = Role.Status.DEAD;
        role.life = 0f;
        // A thrower that dies lets go of its victim; a beThrow left set would keep the victim
        // counting in CheckIsGameContinue.
        if (role.targetRole)
        {
            role.targetRole!.beThrow = false;
            role.targetRole = null;
        }
        // An interrupted strike leaves a huge wait behind; unless cleared, it would hold back an
        // enemy's gold and keep the battle going.
        role.waitAttack = 0f;
        if (isDeadDown)
        {
            if (role.roleDownGo) role.roleDownGo!.transform.localEulerAngles = new Vec3(0f, -90f, 0f);
            if (role.roleDownRig) role.roleDownRig!.angularVelocity = new Vec3(0f, 0f, 6f);
            if (isDeadSound && role.deadSound) AudioSystemSimple.PlayOneShotEffect(role.deadSound, false, 0.1f);
        }
        else if (isDeadSound && role.deadSound)
        {
            AudioSystemSimple.PlayOneShotEffect(role.deadSound, !role.isBoss, 0.1f);
        }
    }
}
