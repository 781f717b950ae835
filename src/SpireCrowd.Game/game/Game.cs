using System.Globalization;

namespace SpireCrowd.Game;

/// <summary>
/// The main game controller of the loaded scene: runs the start-up once, prepares the start screen and builds the
/// level when enabled, hands the run to the crowd at the start button, keeps the crowd counter, the height bar and
/// the hold-to-speed-up ring up to date, offers the upgrades between runs and opens the end-of-run screen.
/// Every run is a fresh load of the scene; only the statics outlive it.
/// </summary>
public sealed class Game : Component
{
    public const string ANIM_STATUS = "AnimStatus";
    public const string ANIM_STATE = "AnimState";

    /// <summary>
    /// Set in Awake; the end-of-run screen finds the player, the level and the gold label through
    /// it.
    /// </summary>
    public static Game? mainGame;

    /// <summary>The level being played: the main controller's current level; null before one is built.</summary>
    public static Level? CurrentLevel
    {
        get
        {
            var game = mainGame;
            var catalogue = game ? game!.levels : null;
            return catalogue ? catalogue!.nowLevel : null;
        }
    }

    /// <summary>Failed runs since the controller was last enabled.</summary>
    public static int countToUpgrade;

    public GameObject? helpGo;
    public Settings? settingsGo;
    public GameOver? gameOverGo;
    public TipUpgrade? tipUpgrade;
    public GameObject? start_button;
    public LifeProgress? lifeProgress;
    public BeCatch? beCatch;
    public Animator? upgradeAnim;

    public Button? leftBtn;
    public Image? strongIcon;
    public Image? countIcon;
    public Text? countAddTxt;
    public Text? leftLv;
    public GameObject? leftCostGo;
    public Text? leftCostTxt;
    public GameObject? leftAvGo;

    public Button? rightBtn;
    public Text? rightLv;
    public GameObject? rightCostGo;
    public Text? rightCostTxt;
    public GameObject? rightAvGo;

    public GameObject? settingsBtn;
    public GameObject? goldGo;
    public Text? goldTxt;
    public Animator? manNumberJump;
    public Text? peopleNum;
    public LevelsProgress? levelsProgress;
    public GameObject? gameProgress;
    public Text? txtStartLevel;
    public Text? txtEndLevel;
    public Image? imgEndLevel;
    public Image? progress;
    public GameObject? holdGo;
    public Image? holdImg;
    /// <summary>
    /// Charge of the hold-to-speed-up ring. It is zeroed during a fast run, so the next charge
    /// starts from nothing.
    /// </summary>
    [NonSerialized] public float countToSpeedUp;
    /// <summary>
    /// Share of the fast run still left, from 1 down. While it is above zero the fast run is on and
    /// holding adds no charge.
    /// </summary>
    [NonSerialized] public float countToSpeedDown;
    public GameObject? baoEF;
    public Camera? camera;
    public Enemies? enemies;
    public Levels? levels;
    public Player? player;
    /// <summary>
    /// Limits video upgrades to one per enabling of the controller, shared by both offers.
    /// </summary>
    [NonSerialized] public bool alreadyWatchAv;

    /// <summary>The outcome the crowd reported last (a test aid; the end-of-run screen acts on it).</summary>
    [NonSerialized] public GameOver.OverStatus? lastOverStatus;

    // The crowd counter only changes text when the count does, so the frame allocates nothing.
    [NonSerialized] private int shownPeople = -1;

    protected override void Awake()
    {
        InitScript.InitAll();
        mainGame = this;
        // The crowd counter's numbers, made before any run counts with them.
        NumberTexts.PreparePlain(GameUser.roleMaxNumLimited * 2);
    }

    protected override void OnEnable()
    {
        var user = GameUser.Instance;
        if (gameProgress) gameProgress!.SetActive(true);
        // The bounce stays off until a crowd upgrade switches it on in UpgradeRoleLevel.
        if (manNumberJump) manNumberJump!.enabled = false;
        SetText(txtStartLevel, Plain(user.levels));
        SetText(txtEndLevel, Plain(user.levels + 1));
        // The end-level badge stays faint until Update sees the height bar full and gives it the
        // bar's colour.
        if (imgEndLevel) imgEndLevel!.color = new Color4(1f, 1f, 1f, 0.2f);
        if (progress) progress!.fillAmount = 0f;
        if (levels) levels!.CreateLevel(user.levels);
        countToSpeedUp = 0f;
        countToSpeedDown = 0f;
        SetActive(holdGo, false);
        SetActive(settingsBtn, true);
        SetActive(start_button, true);
        SetActive(goldGo, true);
        SetText(goldTxt, Plain(user.gold));
        if (upgradeAnim) upgradeAnim!.SetInteger(ANIM_STATUS, 0);
        alreadyWatchAv = false;
        // Must run before DecideUpgradeTip, which reads the button states and video markers set
        // here.
        UpdateUpgradeButton();
        DecideUpgradeTip();
        // No real count is -1, so the next Update writes the counter even if the crowd size is
        // unchanged.
        shownPeople = -1;
    }

    // Shown after a failed run or on the first six levels, and only when every open offer can be paid with gold.
    private void DecideUpgradeTip()
    {
        bool leftOpen = leftBtn && leftBtn!.interactable;
        bool rightOpen = rightBtn && rightBtn!.interactable;
        bool show;
        // A closed offer does not block the tip as long as the other is open: with the left closed
        // and the right payable in gold, the tip shows. With both closed there is nothing to point
        // at.
        if ((countToUpgrade == 0 && GameUser.Instance.levels > 5) || (!leftOpen && !rightOpen)) show = false;
        else if (IsShown(leftAvGo) || IsShown(rightAvGo)) show = false;
        else show = true;
        if (tipUpgrade) tipUpgrade!.gameObject.SetActive(show);
        // Cleared only after the decision, so a failed run counts towards the tip of the next
        // enabling and no further.
        countToUpgrade = 0;
    }

    public void OnStart()
    {
        SetActive(settingsBtn, false);
        SetActive(goldGo, false);
        SetActive(gameProgress, true);
        SetActive(start_button, false);
        if (player) player!.StartGame();
        if (upgradeAnim) upgradeAnim!.SetInteger(ANIM_STATUS, 1);
        var user = GameUser.Instance;
        if (user.helpProgress <= 0)
        {
            // Stored at once, so the help appears on the first start of a profile and not again
            // after a reload.
            user.helpProgress = 1;
            GameUser.Save();
            SetActive(helpGo, true);
        }
    }

    public void OnSettings()
    {
        AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);
        if (settingsGo) settingsGo!.gameObject.SetActive(true);
    }

    public void OnGameOver(GameOver.OverStatus newStatus)
    {
        lastOverStatus = newStatus;
        SetActive(goldGo, true);
        // A win clears the failure count and a final loss raises it; REVIVE leaves it alone
        // because that run may still go on.
        if (newStatus == GameOver.OverStatus.NEXT) countToUpgrade = 0;
        else if (newStatus == GameOver.OverStatus.RETRY) countToUpgrade += 1;
        if (!gameOverGo) return;
        // Activation comes before InitStatus: the screen's OnEnable hides its buttons, and would
        // hide the ones InitStatus had just shown if the order were swapped.
        gameOverGo!.gameObject.SetActive(true);
        gameOverGo.InitStatus(newStatus);
    }

    protected override void Update()
    {
        if (!player) return;
        var crowd = player!;
        UpdatePeopleNum(crowd);

        var level = levels ? levels!.nowLevel : null;
        if (!level) return;
        if (progress)
        {
            progress!.fillAmount = crowd.GetHigh() / (float)level!.towerLen;
            if (progress.fillAmount >= 1f && imgEndLevel) imgEndLevel!.color = progress.color;
        }

        if (crowd.mStatus != Player.Status.RUN || crowd.isClimbingTowerWin) return;
        float dt = Time.deltaTime;
        // A revival starts a super run on any tower, so its four seconds run out on towers without the speed-up too.
        if (countToSpeedDown > 0f)
        {
            ActiveSuperRun();
            countToSpeedDown -= 0.25f * dt;
            countToSpeedUp = 0f;
            if (countToSpeedDown <= 0f && !level!.isSupportFast) ClearSuperSpeed();
            return;
        }
        if (!level!.isSupportFast) return;
        if (crowd.isHold)
        {
            countToSpeedUp += 0.5f * dt;
            if (countToSpeedUp > 1.3f)
            {
                countToSpeedDown = 1f;
                ActiveSuperRun();
                return;
            }
        }
        if (countToSpeedUp > 0f)
        {
            countToSpeedUp -= 0.2f * dt;
            ActiveToSpeedUp(0.3f);
        }
        else
        {
            SetActive(holdGo, false);
            crowd.SwitchSuperRun(false);
        }
    }

    /// <summary>
    /// During the winning climb, members that are no longer LIVE can still be in the list, so they
    /// are counted one by one; otherwise the list's length is enough. A missing label returns
    /// before shownPeople is stored, so a label assigned later is still filled.
    /// </summary>
    private void UpdatePeopleNum(Player crowd)
    {
        int count;
        if (crowd.isClimbingTowerWin)
        {
            count = 0;
            var roles = crowd.activeRoles;
            for (int i = 0; i < roles.Count; i++)
                if (roles[i] && roles[i].mStatus == Role.Status.LIVE) count++;
        }
        else count = crowd.activeRoles.Count;
        if (count == shownPeople || !peopleNum) return;
        shownPeople = count;
        peopleNum!.text = NumberTexts.Plain(count);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && GameUser.IsLoaded) GameUser.Save();
    }

    /// <summary>
    /// Drops the charge and any running fast run together; clearing only one would let the next
    /// Update carry on from the other.
    /// </summary>
    public void ClearSuperSpeed()
    {
        countToSpeedUp = 0f;
        countToSpeedDown = 0f;
        SetActive(holdGo, false);
        if (player) player!.SwitchSuperRun(false);
    }

    public void ActiveSuperRun()
    {
        if (player) player!.SwitchSuperRun(true);
        SetActive(holdGo, true);
        if (holdImg)
        {
            holdImg!.color = new Color4(1f, 0f, 0f, 1f);
            holdImg.fillAmount = countToSpeedDown;
        }
    }

    /// <summary>
    /// Shows the charge in white once it reaches the offset. With the 0.3 that Update passes, the
    /// ring is hidden for the first second or so of holding, a charge of 0.8 fills half, and the
    /// 1.3 threshold matches a full ring.
    /// </summary>
    public void ActiveToSpeedUp(float offset)
    {
        if (player) player!.SwitchSuperRun(false);
        SetActive(holdGo, false);
        if (countToSpeedUp - offset >= 0f)
        {
            SetActive(holdGo, true);
            if (holdImg)
            {
                holdImg!.color = new Color4(1f, 1f, 1f, 1f);
                holdImg.fillAmount = countToSpeedUp - offset;
            }
        }
    }

    /// <summary>
    /// Starts a full fast run without any charge; the next Update drains it like one earned by
    /// holding.
    /// </summary>
    public void SetSuperRun()
    {
        countToSpeedDown = 1f;
        ActiveSuperRun();
    }

    /// <summary>
    /// A hit costs 0.2 of the charge, never below zero, and does nothing to a fast run already
    /// under way.
    /// </summary>
    public void OnCollision()
    {
        if (countToSpeedDown > 0f) return;
        countToSpeedUp = MathF.Max(0f, countToSpeedUp - 0.2f);
    }

    // ---- Upgrade offers ----

    // Buying the upgrades with gold or a video: made with the controller, never copied from a template.
    private readonly UpgradeShop shop;

    public Game() => shop = new UpgradeShop(this);

    internal int RoleTemplateCount() => UpgradeOffers.RoleTemplateCount(player);

    public void UpdateUpgradeButton()
    {
        // The start screen's limits on videos: one paid upgrade per load, none on the very first level.
        bool videoMay = TarmelAdsInstance.IsCacheAV() && !alreadyWatchAv && GameUser.Instance.levels > 0;
        var left = UpgradeOffers.ShowCrowd(leftBtn, strongIcon, countIcon, leftLv, leftCostGo, leftCostTxt, leftAvGo, RoleTemplateCount(), videoMay);
        SetText(countAddTxt, UpgradeOffers.CountAdded(left));
        UpgradeOffers.ShowWeapon(rightBtn, rightLv, rightCostGo, rightCostTxt, rightAvGo, videoMay);
    }

    public void OnUpgradeLeft() => shop.OnUpgradeLeft();

    public void OnUpgradeRight() => shop.OnUpgradeRight();

    public void UpgradeRolesLeveCallback(int type, string msg) => shop.UpgradeRolesLeveCallback(type, msg);

    public void UpgradeWeaponLeveCallback(int type, string msg) => shop.UpgradeWeaponLeveCallback(type, msg);

    public void UpgradeRoleLevel(bool isAv) => shop.UpgradeRoleLevel(isAv);

    public void UpgradeWeaponLevel() => shop.UpgradeWeaponLevel();

    // ---- helpers shared by the screens ----

    internal static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string Grouped(int value) => value.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>
    /// Looks at the object's own switch, not its parents', so a marker counts as shown even under a
    /// hidden group.
    /// </summary>
    internal static bool IsShown(GameObject? go) => go && go!.activeSelf;

    internal static void SetActive(GameObject? go, bool active)
    {
        if (go) go!.SetActive(active);
    }

    internal static void SetText(Text? label, string text)
    {
        if (label) label!.text = text;
    }

    internal static void ResetForTests()
    {
        mainGame = null;
        countToUpgrade = 0;
    }
}
