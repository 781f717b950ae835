namespace SpireCrowd.Game;

/// <summary>
/// The crowd controller: owns the crowd (leader first), the leader's trail that the followers replay, the roles
/// knocked off in this run and the run's gold; runs the crowd around and up the tower every frame, lays the
/// staircase while the screen is held, runs the finish lap at the top and watches the battle for its end.
/// The crowd root stands at the world origin and turns about the tower axis.
/// </summary>
public sealed class Player : Component
{
    /// <summary>
    /// IDLE circles the foot of the tower until StartGame. RUN covers the climb and the finish lap.
    /// FREEZE is set by ReviveGame and has no case in Update, so the crowd waits for StartGame. END
    /// covers both a failed climb and the battle; isBattling tells them apart.
    /// </summary>
    public enum Status
    {
        IDLE = 0,
        RUN = 1,
        FREEZE = 2,
        END = 3,
    }

    [NonSerialized] public Status mStatus = Status.IDLE;
    [NonSerialized] public TouchBase? touchBase;
    public Transform? cam;
    public RoleGroup[] playerRoles = [];
    public List<Weapon> allWeapons = new();
    public Transform? cam_target_pos_stay;
    public Transform? cam_target_pos_game;
    public GameObject? goldGo;
    public CameraShake? shake;
    public GameObject? dustGo;
    public GameObject? confettiGo;
    public GameObject? bornGo;
    public GameObject? weaponBornGo;
    [NonSerialized] public List<Role> activeRoles = new();
    [NonSerialized] public Role? topRole;
    // Every member knocked off in a run waits here until it ends: room for a whole crowd.
    [NonSerialized] public List<Role> removeRoles = new(GameUser.roleMaxNumLimited);
    [NonSerialized] public float speed = 5f;
    [NonSerialized] public bool isAmanda;
    [NonSerialized] public bool isHold;
    [NonSerialized] public List<Step> steps = new();
    public int stepDelta = 15;
    [NonSerialized] public List<Step> secondSteps = new();
    [NonSerialized] public float delayTime;
    [NonSerialized] public bool needNextCache;
    [NonSerialized] public List<Block> cacheBlocks = new();
    [NonSerialized] public bool isClimbingTowerWin;
    [NonSerialized] public float countToFinish;
    [NonSerialized] public bool canRevive = true;
    [NonSerialized] public bool isBattling;
    [NonSerialized] public int rewardGolds;
    [NonSerialized] public int soundIndex;
    [NonSerialized] public int ExtraRole;
    [NonSerialized] public bool waitGameBattleOver;

    // Trail entries, coins, the run's rules: each concern has a class of its own, made with the controller (never
    // copied from a template), and the controller's methods hand their work to it.
    private readonly CrowdRoster roster;
    private readonly CrowdRun run;
    private readonly GoldCoins coins;
    private readonly RunLifecycle lifecycle;
    private readonly CrowdRevival revival;
    private readonly CrowdCamera follow;
    private TouchBase.OnTouched? touchHandler;

    public Player()
    {
        roster = new CrowdRoster(this);
        run = new CrowdRun(this, roster);
        coins = new GoldCoins(this);
        lifecycle = new RunLifecycle(this, roster, coins);
        revival = new CrowdRevival(this, roster);
        follow = new CrowdCamera(this);
    }

    // ---- Lifecycle ----

    protected override void OnEnable() => InitGame(false, false);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Comes before the state switch, so a change of isHold made during this call already
        // counts in this frame's Run.
        if (touchBase) touchBase!.InvokeUpdate(dt);
        switch (mStatus)
        {
            case Status.END: End(); break;
            case Status.RUN: Run(dt); break;
            case Status.IDLE: Idle(dt); break;
        }
        Camera_move();
    }

    public void InitGame(bool isNewGuy, bool isNewWeapon)
    {
        touchBase = GetComponent<TouchBase>();
        touchHandler ??= OnTouched;
        if (touchBase) touchBase!.RegistTouchFunc(touchHandler);
        lifecycle.InitGame(isNewGuy, isNewWeapon);
    }

    public void StartGame() => lifecycle.StartGame();

    internal void WinGame() => lifecycle.WinGame();

    internal void OverGame() => lifecycle.OverGame();

    internal void BattleOver(bool isWinBattle) => lifecycle.BattleOver(isWinBattle);

    public void ReviveGame() => revival.ReviveGame();

    /// <summary>
    /// speed is the time of one full turn in seconds while stairs are laid, so the smaller number
    /// is the faster run: about 103 degrees a second instead of 72.
    /// </summary>
    public void SwitchSuperRun(bool isSuper)
    {
        isAmanda = isSuper;
        speed = isSuper ? 3.5f : 5f;
    }

    // ---- Roster ----

    public void InsertPlayerRole(int groupIndex, int roleIndex, float life, float power, int insertPosIndex)
        => roster.InsertPlayerRole(groupIndex, roleIndex, life, power, insertPosIndex);

    public float RadiusLenPer(int nowCount) => CrowdFormation.RadiusLenPer(nowCount);

    public void UpdateOtherRoles(bool insertNew) => roster.UpdateOtherRoles(insertNew);

    public bool PopRole(Role role) => roster.PopRole(role);

    public void RemoveAllRoles() => roster.RemoveAllRoles();

    public int GetHigh() => roster.GetHigh();

    public void AddGold(int number, int realGold, Vec3 pos, bool needVelocity)
    {
        coins.Drop(number, pos, needVelocity);
        rewardGolds = GameUser.Add(rewardGolds, realGold, 0, int.MaxValue);
    }

    /// <summary>Effects the climb shows: the glow over a role picked up, the blast of a broken block.</summary>
    internal readonly EffectPool effects = new();

    /// <summary>Dust puffs ready for a climb: more than a fast climb lays blocks in one puff's life.</summary>
    internal const int PreparedDust = 12;

    // ---- Touch ----

    private void OnTouched(int index, TouchBase.TouchBaseType touchType, Vec3 touchPos)
    {
        // Cleared first, so a touch that arrives outside RUN, or of another type, ends the hold.
        isHold = false;
        if (mStatus != Status.RUN) return;
        switch (touchType)
        {
            case TouchBase.TouchBaseType.TouchMove: HoldTouch(touchPos); break;
            case TouchBase.TouchBaseType.TouchBegan: StartTouch(touchPos); break;
            case TouchBase.TouchBaseType.TouchFinished: EndTouch(touchPos); break;
        }
    }

    private void StartTouch(Vec3 pos)
    {
        isHold = true;
        var game = Game.mainGame;
        if (game) Game.SetActive(game!.helpGo, false);
    }

    /// <summary>
    /// A move counts as holding too, so a finger that was already down when the run began starts
    /// laying stairs once it moves.
    /// </summary>
    private void HoldTouch(Vec3 pos) => isHold = true;

    private void EndTouch(Vec3 pos)
    {
        isHold = false;
        // A new hold starts the scale again. On the finish lap the note reached stays, and the
        // winning blocks go on playing it.
        if (!isClimbingTowerWin) soundIndex = 0;
    }

    // ---- Per-frame states ----

    private void Idle(float dt) => run.Idle(dt);

    private void Run(float dt) => run.Run(dt);

    private void End() => lifecycle.End();

    public void Camera_move() => follow.Camera_move();
}
