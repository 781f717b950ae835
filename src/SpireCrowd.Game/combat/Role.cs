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
        /// <summary>
        /// Waiting to be collected: CheckAddInRole takes only a role in this state, so a BE_CATCHED
        /// one is passed over by a touch.
        /// </summary>
        HOLD = 3,
    }

    /// <summary>
    /// Used twice: UpdateRadiusLen sets the bodies this far from the root during the run, and
    /// RingEdge measures falls and throws from it.
    /// </summary>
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
    /// <summary>
    /// These three are the values of dashStatus in the order a dash passes through them; 0 means no
    /// dash is running.
    /// </summary>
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
    /// <summary>
    /// One countdown in seconds for strikes, throws, dashes and coin drops. Update lowers it every
    /// frame, also below zero: a negative value lets the role chase, and a positive one makes
    /// CheckIsGameContinue report it as busy.
    /// </summary>
    [NonSerialized] public float waitAttack;
    /// <summary>
    /// Restarted at StrikeRules.TurnDelay with each choice of target and lowered only while
    /// chasing, then handed to StrikeRules.Chase.
    /// </summary>
    [NonSerialized] public float waitTurnAround;
    /// <summary>
    /// Set by the collision callbacks when the current target is touched. BattleStep clears it
    /// after each chase frame, but during a dash it stays set until the strike or the loss of the
    /// target.
    /// </summary>
    [NonSerialized] public bool imAttack;
    public bool isBoss;
    public bool isLockMove;
    public float runSpeed = 3f;
    public float size = 0.5f;
    [NonSerialized] public int weaponIndex;
    public List<AttackSkill> attackSkills = new();
    public bool isAcceptThrow;
    /// <summary>
    /// On the carrier this is true from pick-up to release; beThrow is the matching flag on the
    /// role being carried.
    /// </summary>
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

    // Bodies, animations, the fight, contacts: each concern has a class of its own, made with the role (never copied
    // from a template), and the role's methods hand their work to it.
    private readonly RoleBody body;
    private readonly RoleAnimation anim;
    private readonly RoleBattle battle;
    private readonly RoleContacts contacts;

    public Role()
    {
        body = new RoleBody(this);
        anim = new RoleAnimation(this, body);
        battle = new RoleBattle(this, body, anim);
        contacts = new RoleContacts(this);
    }

    protected override void OnEnable()
    {
        mStatus = Status.LIVE;
        activeThrow = false;
        beThrow = false;
        dashStatus = 0;
        if (weaponGos != null && weaponGos.Count > 0) body.MountWeapons();
        if (speedUpEffect) speedUpEffect!.SetActive(false);
    }

    // ---- Bodies and physics modes ----

    internal void PrepareFallingBody() => body.PrepareFallingBody();

    public void SwitchKinematic(bool isKinematic) => body.SwitchKinematic(isKinematic);

    public void UpdateRadiusLen(float per) => body.UpdateRadiusLen(per);

    /// <summary>
    /// A falling body that dropped this far below where its role fell has left play and the view: it is stopped and
    /// made kinematic, so it no longer costs the physics a body that falls for ever.
    /// </summary>
    internal const float LeftPlayDepth = 8f;

    // ---- Animations ----

    public void PlayFreeze() => anim.PlayFreeze();

    public void PlayWin() => anim.PlayWin();

    public void PlayReadyFight() => anim.PlayReadyFight();

    public void PlayHold() => anim.PlayHold();

    public void PlayBeCatched() => anim.PlayBeCatched();

    public void PlayRun(float speed) => anim.PlayRun(speed);

    public void PlayDead(bool isDeadDown, bool isDeadSound) => anim.PlayDead(isDeadDown, isDeadSound);

    // ---- Battle ----

    /// <summary>Puts the role on the battle floor at its body's place and arms its weapon.</summary>
    public void SetBattleMode() => battle.SetBattleMode();

    /// <summary>A crowd role's capsule in battle: 0.5 up to 20 roles, 0.1 from 24 on, so a big crowd packs closer.</summary>
    internal static float BattleCapsuleRadius(int crowdCount) => Math.Clamp(0.5f - (crowdCount - 20) / 10f, 0.1f, 0.5f);

    /// <summary>The role still counts for its side: alive, in a thrower's hands, or busy with a move.</summary>
    public bool CheckIsGameContinue() => mStatus == Status.LIVE || beThrow || waitAttack > 0f;

    protected override void Update() => battle.Update(Time.deltaTime);

    /// <summary>How many strike sounds the game ships (music/hit0 to hit2).</summary>
    internal const int StrikeSoundCount = 3;

    /// <summary>The strike reaches its hit point: its sound, and the blow to the target if it still stands.</summary>
    internal void LandStrike(AttackSkill skill) => battle.LandStrike(skill);

    // ---- Contacts ----

    protected override void OnCollisionEnter(Collision collision) => contacts.MarkTouch(collision);

    protected override void OnCollisionStay(Collision collision) => contacts.MarkTouch(collision);

    protected override void OnTriggerEnter(Collider other) => contacts.OnTriggerEnter(other);
}
