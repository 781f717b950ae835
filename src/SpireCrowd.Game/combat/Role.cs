namespace SpireCrowd.Game;

/// <summary>
/// One character: a crowd member, an idle role on the tower, the captive reward role or an enemy.
/// It has two bodies (the animated standing body and the tumbling falling body), a root rigid body whose
/// physics mode follows the run or the battle, the weapon it mounts when enabled, and its battle behaviour.
/// </summary>
public sealed class Role : Component
{
    public enum Status
    {
        LIVE = 0,
        DEAD = 1,
        BE_CATCHED = 2,
        HOLD = 3,
    }

    public static readonly float radiusLen = 2.74f;
    public const string ANIM_CODE = "id";
    public const int ANIM_RUN = 0;
    public const int ANIM_READY_FIGHT = 10;
    public const int ANIM_ATTACK = 20;
    public const int ANIM_WIN = 30;
    public const int ANIM_THROW_GET = 40;
    public const int ANIM_THROW_RUN = 41;
    public const int ANIM_THROW = 42;
    public const int ANIM_READY_DASH = 70;
    public const int ANIM_DASH = 80;
    public const int ANIM_UPGRADE = 80;
    public const float IdleSpeed = 0.1f;
    public const float RunNormalSpeed = 0.5f;
    public const float RunFastSpeed = 0.8f;
    public const int DashReady = 1;
    public const int DashGo = 2;
    public const int DashSkill = 3;

    [NonSerialized] public Status mStatus = Status.LIVE;
    public AudioClip? deadSound;
    public AudioClip[]? attackSound;
    public Animator? roleAnim;
    public GameObject? roleStandGo;
    public GameObject? roleStandMesh;
    public GameObject? roleDownGo;
    public Rigidbody? roleDownRig;
    public GameObject? speedUpEffect;
    public HitFlash? hitFlash;
    public List<GameObject>? weaponGos;
    [NonSerialized] public bool battleMode;
    [NonSerialized] public Role? targetRole;
    [NonSerialized] public float waitAttack;
    [NonSerialized] public float waitTurnAround;
    [NonSerialized] public bool imAttack;
    public bool isBoss;
    public bool isLockMove;
    public float runSpeed = 3f;
    public float size = 0.5f;
    [NonSerialized] public int weaponIndex;
    public List<AttackSkill> attackSkills = new();
    public bool isAcceptThrow;
    [NonSerialized] public bool activeThrow;
    [NonSerialized] public bool beThrow;
    public bool isAcceptDash;
    public float dashWaitTime = 0.2f;
    public float dashGoTime;
    public float dashSkillTime;
    public float dashRate = 1f;
    [NonSerialized] public int dashStatus;
    [NonSerialized] public bool isEnemy;
    public float life = 5f;
    public float power = 1f;
    [NonSerialized] public int gold = 1;
    [NonSerialized] public float speed;
    [NonSerialized] public Int2 enemyPos;
    [NonSerialized] public AttackSkill? attackSkill;
    [NonSerialized] public Vec3 lockMovePos;
    [NonSerialized] public float battleHigh;
    [NonSerialized] public bool alreadyCallHelp;

    // Constraint sets as sums of the engine's flags: the battle set frees x and z, the run set only y, the locked set nothing.
    internal const RigidbodyConstraints BattleConstraints =
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    internal const RigidbodyConstraints RunConstraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    internal const RigidbodyConstraints LockedConstraints =
        RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    private const string AttackRoutine = "ActiveAttack";
    // Made once, so the chase allocates nothing per frame.
    private static readonly Func<float> DashDraw = () => Rand.value;
    private static readonly Func<int> ThrowDraw = () => Rand.Range(0, 20);
    private static readonly int IdHash = Animator.StringToHash(ANIM_CODE);
    private static readonly int BlendHash = Animator.StringToHash("Blend");

    // The strike routine is made with the role, not when its first fight begins: a whole crowd enters the battle in
    // one frame.
    protected override void Awake() => strike = new StrikeRoutine(this);

    protected override void OnEnable()
    {
        mStatus = Status.LIVE;
        activeThrow = false;
        beThrow = false;
        dashStatus = 0;
        if (weaponGos != null && weaponGos.Count > 0) MountWeapons();
        if (speedUpEffect) speedUpEffect!.SetActive(false);
    }

    private static readonly List<Collider> preparing = new();

    // The falling body switches on when the role dies, in the middle of the climb or the battle: its physics is built
    // as the run and the battle begin.
    internal void PrepareFallingBody()
    {
        if (!roleDownGo || roleDownGo!.activeSelf) return;
        roleDownGo.GetComponentsInChildren(true, preparing);
        for (int i = 0; i < preparing.Count; i++) preparing[i].Prepare();
        preparing.Clear();
    }

    private void MountWeapons()
    {
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        if (!player) return;
        var weapons = player!.allWeapons;
        int n = weapons.Count;
        if (n == 0) return;

        weaponIndex = Math.Max(0, GameUser.Instance.weaponLevel);
        // Past the last weapon any weapon but the first is drawn; with a single weapon there is only the first.
        if (weaponIndex >= n) weaponIndex = n > 1 ? Rand.Range(1, n) : 0;
        var template = weapons[weaponIndex];
        if (!template) return;

        Weapon? last = null;
        foreach (var mount in weaponGos!)
        {
            if (!mount) continue;
            var weapon = Instantiate(template, mount.transform);
            var go = weapon.gameObject;
            go.name = "weapon";
            var t = go.transform;
            t.localScale = Vec3.One;
            t.localEulerAngles = Vec3.Zero;
            t.localPosition = Vec3.Zero;
            go.SetActive(true);
            weapon.SwitchCollider(false);
            last = weapon;
        }
        if (last == null) return;

        var accepted = last.acceptSkills;
        for (int i = 0; i < attackSkills.Count;)
        {
            if (accepted.Contains(attackSkills[i].ANIM_INDEX)) i++;
            else attackSkills.RemoveAt(i);
        }
    }

    // ---- Bodies and physics modes ----

    private void SwitchMode(bool isStand)
    {
        if (roleAnim) roleAnim!.enabled = isStand;
        if (roleStandGo) roleStandGo!.SetActive(isStand);
        if (roleStandMesh) roleStandMesh!.SetActive(isStand);
        if (roleDownGo) roleDownGo!.SetActive(!isStand);
    }

    public void SwitchKinematic(bool isKinematic)
    {
        var rb = GetComponent<Rigidbody>();
        if (!rb)
        {
            rb = gameObject.AddComponent<Rigidbody>();
            rb.mass = life;
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        }
        rb!.isKinematic = isKinematic;

        var capsule = roleAnim ? roleAnim!.GetComponent<CapsuleCollider>() : null;
        if (battleMode)
        {
            if (capsule) capsule!.isTrigger = false;
            rb.constraints = BattleConstraints;
        }
        else
        {
            if (capsule) capsule!.isTrigger = true;
            rb.constraints = RunConstraints;
        }
        if (isLockMove) rb.constraints = LockedConstraints;
    }

    private void FreezeRigMove(bool isFreeze)
    {
        if (isLockMove || !battleMode) return;
        var rb = GetComponent<Rigidbody>();
        if (!rb) return;
        if (isFreeze) rb!.velocity = Vec3.Zero;
        // Only a boss is pinned while it strikes; everyone else stays pushable.
        if (isBoss) rb!.constraints = isFreeze ? LockedConstraints : BattleConstraints;
    }

    private void LookTarget(Vec3 newPos, bool im)
    {
        var t = transform;
        if (im)
        {
            t.LookAt(newPos);
        }
        else
        {
            var from = t.rotation;
            t.LookAt(newPos);
            t.rotation = Rotations.Slerp(from, t.rotation, MathF.Min(1f, Time.deltaTime * 10f));
        }
        t.eulerAngles = new Vec3(0f, t.eulerAngles.Y, 0f);
    }

    private void LookTarget(Transform newTran, bool im) => LookTarget(newTran.position, im);

    private void FaceCamera()
    {
        var game = Game.mainGame;
        var cam = game ? game!.camera : null;
        if (!cam) return;
        var c = cam!.transform.position;
        LookTarget(new Vec3(c.X, transform.position.Y, c.Z), true);
    }

    public void UpdateRadiusLen(float per)
    {
        float scaleZ = transform.localScale.Z;
        float z = scaleZ == 0f ? 0f : radiusLen / scaleZ * per;
        var local = new Vec3(0f, 0f, z);
        if (roleStandGo) roleStandGo!.transform.localPosition = local;
        if (roleStandMesh) roleStandMesh!.transform.localPosition = local;
        if (roleDownGo) roleDownGo!.transform.localPosition = local;
    }

    // ---- Animation operations ----

    private void SetAnimId(int id)
    {
        if (roleAnim) roleAnim!.SetInteger(IdHash, id);
    }

    private void SetAnimSpeed(float value)
    {
        if (roleAnim) roleAnim!.speed = value;
    }

    private void ZeroAnimatorTurn()
    {
        if (roleAnim) roleAnim!.transform.localEulerAngles = Vec3.Zero;
    }

    public void PlayFreeze() => SetAnimSpeed(0f);

    public void PlayWin()
    {
        SwitchMode(true);
        SwitchKinematic(true);
        FreezeRigMove(true);
        FaceCamera();
        if (battleMode)
        {
            var p = transform.position;
            transform.position = new Vec3(p.X, battleHigh, p.Z);
        }
        SetAnimId(ANIM_WIN);
        SetAnimSpeed(1f);
        mStatus = Status.LIVE;
    }

    public void PlayReadyFight()
    {
        SwitchMode(true);
        SetAnimId(ANIM_READY_FIGHT);
        SetAnimSpeed(1f);
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        bool canRevive = !player || player!.canRevive;
        if (canRevive || !isEnemy)
        {
            ZeroAnimatorTurn();
            if (roleStandMesh)
            {
                var p = transform.position;
                var flat = new Vec3(p.X, 0f, p.Z);
                // On the tower axis there is no outward direction; the role keeps its facing.
                if (flat.LengthSquared() > 1e-8f)
                {
                    var n = Vec3.Normalize(flat);
                    LookTarget(new Vec3(n.X * 100f, 0f, n.Z * 100f), true);
                }
            }
        }
        mStatus = Status.LIVE;
    }

    public void PlayHold()
    {
        SwitchMode(true);
        SetAnimId(ANIM_READY_FIGHT);
        SetAnimSpeed(1f);
        ZeroAnimatorTurn();
        mStatus = Status.HOLD;
    }

    public void PlayBeCatched()
    {
        SwitchMode(true);
        SetAnimId(ANIM_READY_FIGHT);
        SetAnimSpeed(1f);
        ZeroAnimatorTurn();
        FaceCamera();
        if (weaponGos != null)
        {
            foreach (var mount in weaponGos)
                if (mount) mount.SetActive(false);
        }
        mStatus = Status.BE_CATCHED;
    }

    public void PlayRun(float speed)
    {
        SwitchMode(true);
        SetAnimId(ANIM_RUN);
        if (roleAnim) roleAnim!.SetFloat(BlendHash, speed);
        SetAnimSpeed(1f);
        mStatus = Status.LIVE;
        this.speed = speed;
    }

    private void PlayThrowRun()
    {
        SwitchMode(true);
        SetAnimId(ANIM_THROW_RUN);
    }

    private void PlayThrow()
    {
        SwitchMode(true);
        SetAnimId(ANIM_THROW);
    }

    private void PlayReadyDash()
    {
        SwitchMode(true);
        SetAnimId(ANIM_READY_DASH);
        SetAnimSpeed(1f);
    }

    private void PlayDash()
    {
        SwitchMode(true);
        SetAnimId(ANIM_DASH);
    }

    public void PlayDead(bool isDeadDown, bool isDeadSound)
    {
        StopCoroutine(AttackRoutine);
        var rb = GetComponent<Rigidbody>();
        if (rb) Destroy(rb);
        SwitchMode(false);
        SetAnimSpeed(1f);
        mStatus = Status.DEAD;
        life = 0f;
        if (targetRole)
        {
            targetRole!.beThrow = false;
            targetRole = null;
        }
        waitAttack = 0f;
        if (isDeadDown)
        {
            if (roleDownGo) roleDownGo!.transform.localEulerAngles = new Vec3(0f, -90f, 0f);
            if (roleDownRig) roleDownRig!.angularVelocity = new Vec3(0f, 0f, 6f);
            if (isDeadSound && deadSound) AudioSystemSimple.PlayOneShotEffect(deadSound, false, 0.1f);
        }
        else if (isDeadSound && deadSound)
        {
            AudioSystemSimple.PlayOneShotEffect(deadSound, !isBoss, 0.1f);
        }
    }

    // ---- Battle ----

    /// <summary>Puts the role on the battle floor at its body's place and arms its weapon.</summary>
    public void SetBattleMode()
    {
        battleMode = true;
        PrepareFallingBody();
        if (roleStandGo) transform.position = roleStandGo!.transform.position;
        if (roleStandGo) roleStandGo!.transform.localPosition = Vec3.Zero;
        if (roleStandMesh) roleStandMesh!.transform.localPosition = Vec3.Zero;
        if (roleDownGo) roleDownGo!.transform.localPosition = Vec3.Zero;

        if (isEnemy)
        {
            lockMovePos = transform.position;
            battleHigh = lockMovePos.Y;
        }
        else
        {
            var level = CurrentLevel();
            battleHigh = Levels.StepHigh * ((level ? level!.towerLen : 0) + 1);
            var p = transform.position;
            lockMovePos = new Vec3(p.X, battleHigh, p.Z);
            transform.position = lockMovePos;
            var capsule = roleStandGo ? roleStandGo!.GetComponent<CapsuleCollider>() : null;
            if (capsule) capsule!.radius = BattleCapsuleRadius(CrowdCount());
        }

        targetRole = null;
        waitAttack = 0f;
        waitTurnAround = 0f;
        imAttack = false;
        if (weaponGos != null)
        {
            foreach (var mount in weaponGos)
            {
                var weapon = mount ? mount.GetComponentInChildren<Weapon>(true) : null;
                if (weapon) weapon!.SwitchCollider(true);
            }
        }
        if (speedUpEffect) speedUpEffect!.SetActive(false);
    }

    /// <summary>A crowd role's capsule in battle: 0.5 up to 20 roles, 0.1 from 24 on, so a big crowd packs closer.</summary>
    internal static float BattleCapsuleRadius(int crowdCount) => Math.Clamp(0.5f - (crowdCount - 20) / 10f, 0.1f, 0.5f);

    /// <summary>The role still counts for its side: alive, in a thrower's hands, or busy with a move.</summary>
    public bool CheckIsGameContinue() => mStatus == Status.LIVE || beThrow || waitAttack > 0f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        waitAttack -= dt;

        var game = Game.mainGame;
        var player = game ? game!.player : null;
        bool hasPlayer = player;

        // The caught marker, first level only, once per waiting role.
        if ((mStatus == Status.BE_CATCHED || mStatus == Status.HOLD) && !alreadyCallHelp && GameUser.Instance.levels == 0 && hasPlayer)
        {
            int layer = (int)MathF.Floor(transform.position.Y / Levels.StepHigh);
            if (player!.GetHigh() >= layer - 7)
            {
                alreadyCallHelp = true;
                if (game!.beCatch) game.beCatch!.CreateBeCatched(this);
            }
        }

        bool crowdBattling = hasPlayer && player!.isBattling;
        bool live = mStatus == Status.LIVE;
        if (!crowdBattling && !battleMode && live && speedUpEffect)
            speedUpEffect!.SetActive(hasPlayer && player!.isAmanda);

        if (live && FellOff()) return;
        if (mStatus == Status.DEAD) SettleFallenBody();

        // A dead enemy drips one coin per interval until its gold is spent.
        if (isEnemy && mStatus == Status.DEAD && gold > 0 && waitAttack <= 0f)
        {
            waitAttack = 0.1f;
            var drop = roleDownRig ? roleDownRig!.transform.position : roleDownGo ? roleDownGo!.transform.position : transform.position;
            if (hasPlayer) player!.AddGold(1, 1, drop, true);
            gold -= 1;
        }

        if (!hasPlayer || player!.mStatus == Player.Status.FREEZE || !player.isBattling || !battleMode || mStatus != Status.LIVE) return;
        BattleStep(player, dt);
    }

    /// <summary>A live role pushed past the ring's edge dies and tumbles outward.</summary>
    private bool FellOff()
    {
        var p = transform.position;
        if (!RingEdge.FallsOff(p)) return false;
        PlayDead(false, true);
        if (roleDownRig) roleDownRig!.velocity = KnockBack.Flat(p) * Rand.Range(1f, 3f);
        AudioSystemSimple.PlayVibration();
        return true;
    }

    /// <summary>
    /// A falling body that dropped this far below where its role fell has left play and the view: it is stopped and
    /// made kinematic, so it no longer costs the physics a body that falls for ever.
    /// </summary>
    internal const float LeftPlayDepth = 8f;

    private void SettleFallenBody()
    {
        if (!roleDownGo || !roleDownGo!.activeSelf || !roleDownRig) return;
        if (!roleDownRig!.isKinematic && roleDownRig.transform.position.Y < transform.position.Y - LeftPlayDepth) roleDownRig.isKinematic = true;
    }

    private void BattleStep(Player player, float dt)
    {
        // Writing an unchanged pose would still teleport the body, so only real corrections are written.
        if (isLockMove && transform.position != lockMovePos) transform.position = lockMovePos;
        var pos = transform.position;
        if (pos.Y != battleHigh) transform.position = new Vec3(pos.X, battleHigh, pos.Z);

        if (targetRole)
        {
            if (activeThrow)
            {
                Throw();
                return;
            }
            if (dashStatus != 0)
            {
                Dash();
                return;
            }
        }
        else
        {
            activeThrow = false;
            dashStatus = 0;
        }

        if (waitAttack <= 0f && (!targetRole || targetRole!.mStatus == Status.DEAD)) ChooseTarget(player);

        var target = targetRole;
        if (!target || target!.mStatus != Status.LIVE) return;

        LookTarget(target.transform, false);

        if (waitAttack < 0f)
        {
            waitTurnAround -= dt;
            var move = StrikeRules.Chase(waitAttack, waitTurnAround, size, isAcceptDash, dashRate, isAcceptThrow,
                StrikeRules.CanBeMoved(target.isBoss, target.isLockMove), imAttack,
                Vec3.DistanceSquared(transform.position, target.transform.position), DashDraw, ThrowDraw);
            if (move == StrikeRules.Move.Dash)
            {
                ActiveDash();
            }
            else
            {
                FreezeRigMove(false);
                PlayRun(2f);
                var d = KnockBack.Direction(transform.position, target.transform.position);
                SetRootVelocity(new Vec3(d.X * runSpeed, 0f, d.Z * runSpeed));

                if (move == StrikeRules.Move.GiveUp)
                {
                    waitAttack = 0f;
                    targetRole = null;
                    return;
                }
                if (move == StrikeRules.Move.Throw) ActiveThrow();
                else if (move == StrikeRules.Move.Strike) Attack();
            }
        }
        imAttack = false;
    }

    /// <summary>The nearest live opponent not being carried; ties keep the one earlier in the list.</summary>
    private void ChooseTarget(Player player)
    {
        targetRole = null;
        waitTurnAround = StrikeRules.TurnDelay;
        var opponents = Opponents(player);
        Role? best = null;
        float bestDistance = 0f;
        var pos = transform.position;
        if (opponents != null)
        {
            for (int i = 0; i < opponents.Count; i++)
            {
                var r = opponents[i];
                if (!r || r.mStatus != Status.LIVE || r.beThrow) continue;
                float d = Vec3.DistanceSquared(pos, r.transform.position);
                if (best == null || d < bestDistance)
                {
                    best = r;
                    bestDistance = d;
                }
            }
        }
        if (best != null)
        {
            targetRole = best;
            PlayRun(2f);
            SwitchKinematic(false);
        }
        else
        {
            PlayWin();
        }
    }

    private List<Role>? Opponents(Player player)
    {
        if (isEnemy) return player.activeRoles;
        var level = CurrentLevel();
        return level ? level!.enmyRoles : null;
    }

    private void Attack()
    {
        if (attackSkills.Count == 0) return;
        attackSkill = attackSkills[Rand.Range(0, attackSkills.Count)];
        SetAnimId(attackSkill.ANIM_INDEX);
        waitAttack = 16777215f;
        FreezeRigMove(true);
        StopCoroutine(AttackRoutine);
        RunCoroutine(AttackRoutine, (strike ??= new StrikeRoutine(this)).Begin());
    }

    // The strike routine (ActiveAttack), reused from strike to strike.
    [NonSerialized] private StrikeRoutine? strike;

    /// <summary>How many strike sounds the game ships (music/hit0 to hit2).</summary>
    internal const int StrikeSoundCount = 3;

    // The pick is drawn whatever sounds loaded, so a missing or broken sound file never moves the fight.
    private void PlayStrikeSound(bool needDelta)
    {
        int pick = Rand.Range(0, StrikeSoundCount);
        if (attackSound != null && attackSound.Length > 0)
            AudioSystemSimple.PlayOneShotEffect(attackSound[pick % attackSound.Length], needDelta, 0.1f);
    }

    /// <summary>The strike reaches its hit point: its sound, and the blow to the target if it still stands.</summary>
    internal void LandStrike(AttackSkill skill)
    {
        PlayStrikeSound(!isBoss);

        var target = targetRole;
        if (!target || target!.mStatus != Status.LIVE) return;
        (target.life, bool kills) = StrikeRules.Hit(target.life, power);
        if (target.hitFlash) target.hitFlash!.Flash(kills);
        if (!kills) return;

        target.PlayDead(false, true);
        if (!target.isLockMove && target.roleDownRig)
        {
            var d = KnockBack.Direction(transform.position, target.transform.position);
            float jx = Rand.Range(-0.2f, 0.2f);
            float jz = Rand.Range(-0.2f, 0.2f);
            float lift = Rand.Range(0f, 2f);
            target.roleDownRig!.velocity = KnockBack.OfKill(d, jx, jz, lift, skill.POWER);
        }
        AudioSystemSimple.PlayVibration();
        targetRole = null;
    }

    private void ActiveThrow()
    {
        var victim = targetRole!;
        activeThrow = true;
        // The victim counts as dead from the moment it is picked up.
        victim.PlayDead(false, true);
        victim.beThrow = true;
        AudioSystemSimple.PlayVibration();
        waitAttack = 3f;
    }

    private void Throw()
    {
        var victim = targetRole!;
        PlayThrowRun();
        var carried = victim.roleDownRig;
        var pos = transform.position;
        if (carried)
        {
            var t = carried!.transform;
            t.position = pos + new Vec3(0f, 1.5f, 0f);
            t.localEulerAngles = Vec3.Zero;
        }
        var o = KnockBack.Flat(pos);
        SetRootVelocity(o * (runSpeed * 0.5f));
        LookTarget(new Vec3(o.X * 100f, pos.Y, o.Z * 100f), false);

        if (waitAttack > 0f && !RingEdge.ThrowerAtEdge(pos, size)) return;

        activeThrow = false;
        waitAttack = 0f;
        // It lets go just inside the drop line; still running out, it would follow its victim off the tower.
        SetRootVelocity(Vec3.Zero);
        PlayThrow();
        float s = Rand.Range(15f, 25f);
        if (carried) carried!.velocity = KnockBack.OfThrow(o, s);
        victim.beThrow = false;
        targetRole = null;
    }

    private void ActiveDash()
    {
        waitAttack = dashWaitTime;
        dashStatus = DashReady;
        FreezeRigMove(true);
        PlayReadyDash();
    }

    private void Dash()
    {
        var target = targetRole!;
        LookTarget(target.transform, false);
        var d = KnockBack.Direction(transform.position, target.transform.position);

        switch (dashStatus)
        {
            case DashReady:
                PlayReadyDash();
                SetRootVelocity(Vec3.Zero);
                break;
            case DashGo:
                PlayRun(2f);
                FreezeRigMove(false);
                SetRootVelocity(new Vec3(d.X * runSpeed, 0f, d.Z * runSpeed));
                break;
            case DashSkill:
                PlayDash();
                FreezeRigMove(true);
                SetRootVelocity(Vec3.Zero);
                break;
        }

        bool inReach = StrikeRules.InReach(imAttack, Vec3.DistanceSquared(transform.position, target.transform.position), size);
        var step = DashPhases.Next(dashStatus, waitAttack, target.mStatus == Status.LIVE, inReach, dashGoTime, dashSkillTime);
        dashStatus = step.dashStatus;
        waitAttack = step.waitAttack;
        switch (step.happened)
        {
            case DashPhases.Event.TargetLost:
                imAttack = false;
                PlayDash();
                break;
            case DashPhases.Event.Close:
                PlayDash();
                SetRootVelocity(Vec3.Zero);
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
        imAttack = false;

        var (own, other, ownDies, targetDies) = DashPhases.Trade(life, target.life);
        life = own;
        target.life = other;
        if (target.hitFlash) target.hitFlash!.Flash(targetDies);
        if (hitFlash) hitFlash!.Flash(ownDies);
        if (targetDies) target.PlayDead(false, true);
        if (ownDies) PlayDead(false, true);

        var kept = targetRole;
        if (kept && kept!.mStatus == Status.DEAD)
        {
            if (kept.roleDownRig) kept.roleDownRig!.velocity = KnockBack.OfDash(d, Rand.Range(6f, 10f), backward: false);
            targetRole = null;
        }
        if (mStatus == Status.DEAD && roleDownRig)
            roleDownRig!.velocity = KnockBack.OfDash(d, Rand.Range(6f, 10f), backward: true);
    }

    // ---- Contacts ----

    protected override void OnCollisionEnter(Collision collision) => MarkTouch(collision);

    protected override void OnCollisionStay(Collision collision) => MarkTouch(collision);

    private void MarkTouch(Collision collision)
    {
        if (mStatus != Status.LIVE || !targetRole) return;
        var other = collision.gameObject.GetComponentInParent<Role>();
        if (other == targetRole) imAttack = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (mStatus != Status.LIVE) return;
        var block = other.gameObject.GetComponent<Block>();
        if (block)
        {
            if (block!.isDanger) HitDangerBlock(block);
            return;
        }
        CheckAddInRole(other);
    }

    private void HitDangerBlock(Block block)
    {
        // Only the crowd's leader is knocked by blocks; for the others the block stays.
        var crowd = GetComponentInParent<Player>();
        if (crowd && !crowd!.PopRole(this)) return;

        var level = CurrentLevel();
        var blockTransform = block.transform;
        var blast = blockTransform.TransformPoint(new Vec3(0f, -2.5f, 0f));
        if (level) level!.RemoveOne(block.high, block.rotIndex);
        Destroy(block.gameObject);

        var game = Game.mainGame;
        var template = game ? game!.baoEF : null;
        if (!template || !level) return;
        var fx = game!.player ? game.player!.effects.Take(template!, level!.transform) : Instantiate(template!, level!.transform);
        fx.transform.position = blast;
        fx.SetActive(true);
    }

    private void CheckAddInRole(Collider other)
    {
        var r = other.gameObject.GetComponentInParent<Role>();
        if (!r || r!.mStatus != Status.HOLD) return;
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        if (!player) return;

        var user = GameUser.Instance;
        if (player!.activeRoles.Count < GameUser.roleMaxNumLimited)
        {
            player.InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
            player.ExtraRole += 1;
        }
        AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);

        if (player.bornGo)
        {
            var fx = player.effects.Take(player.bornGo!, transform);
            fx.name = "bornEffect";
            var spot = r.speedUpEffect ? r.speedUpEffect!.transform.position : r.transform.position;
            var t = fx.transform;
            t.position = spot;
            t.localScale = Vec3.One;
            t.eulerAngles = Vec3.Zero;
            fx.SetActive(true);
        }
        // It goes at the end of the frame; until then no other touch may collect it again.
        r.mStatus = Status.DEAD;
        Destroy(r.gameObject);
    }

    // ---- Helpers ----

    private static Level? CurrentLevel() => Game.CurrentLevel;

    private static int CrowdCount()
    {
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        return player ? player!.activeRoles.Count : 0;
    }

    private void SetRootVelocity(Vec3 velocity)
    {
        var rb = GetComponent<Rigidbody>();
        if (rb) rb!.velocity = velocity;
    }
}
