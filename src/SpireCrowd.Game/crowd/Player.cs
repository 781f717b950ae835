namespace SpireCrowd.Game;

/// <summary>
/// The crowd controller: owns the crowd (leader first), the leader's trail that the followers replay, the roles
/// knocked off in this run and the run's gold; runs the crowd around and up the tower every frame, lays the
/// staircase while the screen is held, runs the finish lap at the top and watches the battle for its end.
/// The crowd root stands at the world origin and turns about the tower axis.
/// </summary>
public sealed class Player : Component
{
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

    private const int LastSoundIndex = 13;

    // The rising notes p1..p14, named once so that laying blocks builds no strings.
    private static readonly string[] NoteNames = BuildNoteNames();

    // Trail entries that left the trail or the replay segment, reused so a long run allocates none per frame.
    private readonly Stack<Step> spareSteps = new();
    private TouchBase.OnTouched? touchHandler;

    private static string[] BuildNoteNames()
    {
        var names = new string[LastSoundIndex + 1];
        for (int i = 0; i < names.Length; i++) names[i] = "p" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    private static Level? NowLevel => Game.CurrentLevel;

    private int TrailLimit => stepDelta * (GameUser.roleMaxNumLimited + 1);

    // ---- Lifecycle ----

    protected override void OnEnable() => InitGame(false, false);

    protected override void Update()
    {
        float dt = Time.deltaTime;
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
        speed = 5f;
        RemoveAllRoles();

        var user = GameUser.Instance;
        int n = user.roleCount;
        var game = Game.mainGame;
        var enemies = game ? game!.enemies : null;
        if (enemies && enemies!.testIndex != -1) n += enemies.GetEnemyRewardRoleCount(enemies.testIndex);

        for (int i = 0; i < n && i < GameUser.roleMaxNumLimited; i++)
        {
            InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
            if (activeRoles.Count <= i) break;
            var m = activeRoles[^1];
            if (isNewGuy && bornGo)
            {
                var follow = m.speedUpEffect ? m.speedUpEffect!.transform : m.transform;
                SpawnEffect(bornGo!, "bornEffect", follow);
            }
            if (isNewWeapon && weaponBornGo && m.weaponGos != null && m.weaponGos.Count > 0 && m.weaponGos[0])
                SpawnEffect(weaponBornGo!, "weaponEffect", m.weaponGos[0].transform);
        }

        mStatus = Status.IDLE;
        isAmanda = false;
        canRevive = true;
        isBattling = false;
        topRole = activeRoles.Count > 0 ? activeRoles[0] : null;
        rewardGolds = 0;
        soundIndex = 0;
        ExtraRole = 0;
        waitGameBattleOver = false;
        PrepareTrail();
    }

    // An effect that rides along with a member's object for its template's lifetime.
    private void SpawnEffect(GameObject template, string name, Transform follow)
    {
        var go = Instantiate(template, transform);
        go.name = name;
        var delay = go.GetComponent<DelayDestory>();
        if (delay) delay!.followTarget = follow;
        var t = go.transform;
        t.position = follow.position;
        t.localScale = Vec3.One;
        t.eulerAngles = Vec3.Zero;
        go.SetActive(true);
    }

    public void StartGame()
    {
        var level = NowLevel;
        if (mStatus == Status.FREEZE)
        {
            mStatus = Status.RUN;
            if (isBattling && level)
            {
                var enemies = level!.enmyRoles;
                for (int i = 0; i < enemies.Count; i++)
                    if (enemies[i] && enemies[i].mStatus == Role.Status.LIVE) enemies[i].SwitchKinematic(false);
            }
        }
        else if (mStatus == Status.IDLE)
        {
            AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);
            if (level)
            {
                level!.RandomInsertPlayer();
                level.PrepareRun(activeRoles);
                PrepareCoins();
                PrepareEffects();
                for (int i = 0; i < activeRoles.Count; i++) if (activeRoles[i]) activeRoles[i].PrepareFallingBody();
                // Every fighter's strike runs as a routine, all of them at once as the battle begins.
                PrepareRoutines(activeRoles.Count + level.enmyRoles.Count);
                AudioSystemSimple.Prepare();
            }
            mStatus = Status.RUN;
            ClearTrail();
            cacheBlocks.Clear();
            // The stairs just laid, one per block look and at least four: room for them all before the climb.
            var catalogue = Game.mainGame ? Game.mainGame!.levels : null;
            cacheBlocks.EnsureCapacity(Math.Max(catalogue ? catalogue!.blockMats.Count : 0, 4) + 1);
            needNextCache = false;
            countToFinish = 0f;
            isAmanda = false;
            isClimbingTowerWin = false;
            topRole = activeRoles.Count > 0 ? activeRoles[0] : null;
            isBattling = false;
        }

        var user = GameUser.Instance;
        if (user.inGameTimes <= 1)
            TarmelAds.invokeAds(TarmelAds.VA_START_UM_LEVEL, "level" + (user.levels + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void WinGame()
    {
        isClimbingTowerWin = true;
        if (Game.mainGame) Game.mainGame!.ClearSuperSpeed();
    }

    private void OverGame()
    {
        mStatus = Status.END;
        var game = Game.mainGame;
        if (!isClimbingTowerWin)
        {
            TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "fail_climb");
            if (game) game!.OnGameOver(canRevive ? GameOver.OverStatus.REVIVE : GameOver.OverStatus.RETRY);
            return;
        }

        isAmanda = false;
        topRole = null;
        for (int i = 0; i < activeRoles.Count; i++)
        {
            var role = activeRoles[i];
            if (!role) continue;
            var axisPoint = role.transform.position;
            role.PlayReadyFight();
            role.SetBattleMode();
            FaceLevel(role.transform, axisPoint);
        }
        var level = NowLevel;
        if (level && level!.waitRewardRole) level.waitRewardRole!.PlayBeCatched();
        isBattling = true;
    }

    // Turns a root toward a point, about the vertical axis only, so roles on the battle floor stay upright.
    private static void FaceLevel(Transform t, Vec3 point)
    {
        var p = t.position;
        t.LookAt(new Vec3(point.X, p.Y, point.Z));
        t.eulerAngles = new Vec3(0f, t.eulerAngles.Y, 0f);
    }

    /// <summary>The win's shower, a little above the heads on the battle floor.</summary>
    private void ShowConfetti(Level? level)
    {
        if (!confettiGo || !level) return;
        var fx = effects.Take(confettiGo!, level!.transform);
        fx.transform.position = new Vec3(0f, CrowdFormation.BattleFloor(level.towerLen) + 2.6f, 0f);
        fx.SetActive(true);
    }

    /// <summary>A puff round a stair block just laid, at the middle of its top.</summary>
    private void ShowDust(Level level, Block block)
    {
        if (!dustGo) return;
        var box = block.GetComponent<BoxCollider>();
        if (!box) return;
        var c = box!.center;
        var top = block.transform.TransformPoint(new Vec3(c.X, c.Y, Levels.StepHigh));
        var fx = effects.Take(dustGo!, level.transform);
        fx.transform.position = top;
        fx.SetActive(true);
    }

    internal void BattleOver(bool isWinBattle)
    {
        var game = Game.mainGame;
        var user = GameUser.Instance;
        var level = NowLevel;
        if (isWinBattle)
        {
            if (game) game!.OnGameOver(GameOver.OverStatus.NEXT);
            ShowConfetti(level);
            for (int i = 0; i < activeRoles.Count; i++)
                if (activeRoles[i] && activeRoles[i].mStatus == Role.Status.LIVE) activeRoles[i].PlayWin();
            bool roleReward = level && level!.enemyLevel && level.enemyLevel!.rewardType == EnemyLevel.RewardType.ROLE;
            if (roleReward && level!.waitRewardRole) level.waitRewardRole!.PlayWin();
            user.roleCount = BattleRule.RoleCountAfterWin(user.roleCount, roleReward, ExtraRole, GameUser.roleMaxNumLimited);
            user.lastEnemyLevel = new EnemyLevelForSave();
        }
        else
        {
            TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "fail_battle");
            if (game) game!.OnGameOver(canRevive ? GameOver.OverStatus.REVIVE : GameOver.OverStatus.RETRY);
            if (level)
            {
                if (user.lastEnemyLevel.enemyRows.Count == 0 && level!.enemyLevel) user.lastEnemyLevel = level.enemyLevel!.CopyForSave();
                SaveSurvivors(level!.enmyRoles, user.lastEnemyLevel);
            }
        }
        GameUser.Save();
        isBattling = false;
    }

    // The next attempt meets the survivors with their remaining life; the dead are saved with none.
    private static void SaveSurvivors(List<Role> enemies, EnemyLevelForSave save)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy) continue;
            var rows = save.enemyRows;
            int x = enemy.enemyPos.x, y = enemy.enemyPos.y;
            if (x < 0 || x >= rows.Count || y < 0 || y >= rows[x].enemyInfos.Count) continue;
            var e = rows[x].enemyInfos[y];
            if (enemy.mStatus != Role.Status.LIVE)
            {
                e.nowLife = 0f;
            }
            else
            {
                enemy.SwitchKinematic(true);
                enemy.PlayWin();
                e.nowLife = enemy.life;
            }
        }
    }

    public void ReviveGame()
    {
        canRevive = false;
        var user = GameUser.Instance;
        var level = NowLevel;
        var game = Game.mainGame;
        if (isClimbingTowerWin)
        {
            int n = activeRoles.Count;
            RemoveAllRoles();
            var centre = new Vec3(0f, CrowdFormation.BattleFloor(level ? level!.towerLen : 0), 0f);
            for (int a = 0; a < n; a++)
            {
                InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
                if (activeRoles.Count <= a) break;
                var m = activeRoles[^1];
                var t = m.transform;
                t.eulerAngles = new Vec3(0f, CrowdFormation.RevivedYaw(a, n), 0f);
                t.position = centre;
                m.PlayReadyFight();
                m.SetBattleMode();
                FaceLevel(t, centre);
            }
            if (level)
            {
                var enemies = level!.enmyRoles;
                for (int i = 0; i < enemies.Count; i++)
                {
                    var enemy = enemies[i];
                    if (!enemy || enemy.mStatus != Role.Status.LIVE) continue;
                    enemy.SwitchKinematic(true);
                    enemy.PlayReadyFight();
                }
            }
            isBattling = true;
            mStatus = Status.FREEZE;
            if (game) Game.SetActive(game!.start_button, true);
            return;
        }

        mStatus = Status.FREEZE;
        for (int i = 0; i < activeRoles.Count; i++)
        {
            InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, i);
            var m = activeRoles[i];
            m.SwitchKinematic(true);
            m.PlayFreeze();
            m.PlayRun(Role.RunFastSpeed);
        }
        for (int j = 0; j < removeRoles.Count; j++)
        {
            int before = activeRoles.Count;
            InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
            if (activeRoles.Count > before)
            {
                var m = activeRoles[^1];
                m.SwitchKinematic(true);
                m.PlayFreeze();
            }
            if (removeRoles[j]) Destroy(removeRoles[j].gameObject);
        }
        removeRoles.Clear();
        if (activeRoles.Count > 0) UpdateOtherRoles(true);
        topRole = activeRoles.Count > 0 ? activeRoles[0] : null;
        if (game)
        {
            Game.SetActive(game!.start_button, true);
            game.SetSuperRun();
        }
    }

    public void SwitchSuperRun(bool isSuper)
    {
        isAmanda = isSuper;
        speed = isSuper ? 3.5f : 5f;
    }

    // ---- Roster ----

    public void InsertPlayerRole(int groupIndex, int roleIndex, float life, float power, int insertPosIndex)
    {
        if (playerRoles.Length == 0) return;
        int n = activeRoles.Count;
        var group = playerRoles[((groupIndex % playerRoles.Length) + playerRoles.Length) % playerRoles.Length];
        if (!group || group!.rolesPrefabs.Count == 0) return;
        var prefabs = group.rolesPrefabs;
        var template = prefabs[roleIndex >= prefabs.Count ? prefabs.Count - 1 : Math.Max(0, roleIndex)];
        if (!template) return;

        var go = Instantiate(template, transform);
        go.name = "clone_" + template.name;
        var t = go.transform;
        t.localPosition = Vec3.Zero;
        t.localScale = Vec3.One;
        // Where the member would trail at walking speed, stepDelta frames per member.
        t.localEulerAngles = new Vec3(0f, CrowdFormation.MemberYaw(stepDelta, speed, n), 0f);
        go.SetActive(true);
        var role = go.GetComponent<Role>();
        if (!role)
        {
            Destroy(go);
            return;
        }
        role!.life = life;
        role.power = power;
        if (canRevive) role.UpdateRadiusLen(RadiusLenPer(n));
        var rb = go.GetComponent<Rigidbody>();
        if (rb) Destroy(rb);

        if (insertPosIndex == -1)
        {
            activeRoles.Add(role);
            return;
        }
        var old = activeRoles[insertPosIndex];
        if (old)
        {
            var ot = old.transform;
            t.localPosition = ot.localPosition;
            t.localEulerAngles = ot.localEulerAngles;
            t.localScale = Vec3.One;
            Destroy(old.gameObject);
        }
        activeRoles[insertPosIndex] = role;
    }

    public float RadiusLenPer(int nowCount) => CrowdFormation.RadiusLenPer(nowCount);

    public void UpdateOtherRoles(bool insertNew)
    {
        if (activeRoles.Count == 0) return;
        var leader = activeRoles[0];
        if (insertNew && leader)
        {
            var lt = leader.transform;
            steps.Insert(0, NewStep(lt.position, lt.eulerAngles, leader.speed));
        }

        for (int i = 1; i < activeRoles.Count; i++)
        {
            var follower = activeRoles[i];
            if (!follower) continue;
            follower.SwitchKinematic(true);
            int k = i * stepDelta;
            var ft = follower.transform;
            if (k < steps.Count)
            {
                var s = steps[k - 1];
                ft.position = s.nowPos;
                ft.eulerAngles = s.nowRot;
                follower.PlayRun(s.playSpeed);
            }
            else
            {
                // Not enough trail yet: the follower keeps riding the turning crowd root.
                follower.PlayRun(Role.RunNormalSpeed);
            }
            if (ft.position.Y > 0.1f) follower.UpdateRadiusLen(1f);
        }

        int limit = TrailLimit;
        while (steps.Count > limit)
        {
            int last = steps.Count - 1;
            spareSteps.Push(steps[last]);
            steps.RemoveAt(last);
        }
    }

    public bool PopRole(Role role)
    {
        var outcome = KnockRule.Decide(role == topRole, isAmanda, activeRoles.Count, mStatus == Status.END);
        if (outcome == KnockRule.Outcome.NotLeader) return false;
        AudioSystemSimple.PlayOneShotEffect("block", true, 0.1f);
        var game = Game.mainGame;
        if (game) game!.OnCollision();
        if (shake) shake!.Shake();

        if (outcome == KnockRule.Outcome.KnockedOff)
        {
            var leader = activeRoles[0];
            activeRoles.RemoveAt(0);
            var level = NowLevel;
            if (level) leader.transform.SetParent(level!.transform, true);
            DestroyRootBody(leader);
            leader.PlayDead(true, true);
            removeRoles.Add(leader);
            // The new leader replays the old one's last stepDelta poses, oldest first.
            for (int i = 0; i < stepDelta; i++)
            {
                if (steps.Count == 0) break;
                secondSteps.Insert(0, steps[0]);
                steps.RemoveAt(0);
            }
        }
        else if (outcome == KnockRule.Outcome.LastLost)
        {
            isClimbingTowerWin = false;
            OverGame();
            var last = activeRoles[0];
            topRole = last;
            DestroyRootBody(last);
            last.PlayDead(true, true);
        }
        return true;
    }

    private static void DestroyRootBody(Role role)
    {
        var rb = role.GetComponent<Rigidbody>();
        if (rb) Destroy(rb);
    }

    public void RemoveAllRoles()
    {
        for (int i = 0; i < activeRoles.Count; i++)
            if (activeRoles[i]) Destroy(activeRoles[i].gameObject);
        activeRoles.Clear();
        for (int i = 0; i < removeRoles.Count; i++)
            if (removeRoles[i]) Destroy(removeRoles[i].gameObject);
        removeRoles.Clear();
    }

    public int GetHigh()
    {
        if (activeRoles.Count == 0 || !activeRoles[0]) return 0;
        int high = (int)MathF.Floor(activeRoles[0].transform.position.Y / Levels.StepHigh);
        var level = NowLevel;
        int top = level ? level!.towerLen : 0;
        return Math.Clamp(high, 0, Math.Max(0, top));
    }

    public void AddGold(int number, int realGold, Vec3 pos, bool needVelocity)
    {
        for (int i = 0; i < number && goldGo; i++)
        {
            var coin = TakeCoin(goldGo!);
            var t = coin.transform;
            if (i == 0)
            {
                t.position = pos;
            }
            else
            {
                float a = Rand.Range(-1f, 1f);
                float b = Rand.Range(-1f, 1f);
                t.position = pos + new Vec3(a, 0f, b);
            }
            // The template's size: a coin drawn as big as a fighter hides the fight it drops from.
            t.localScale = goldGo!.transform.localScale;
            t.localEulerAngles = new Vec3(0f, Rand.Range(0, 360), 0f);
            coin.SetActive(true);
            if (!needVelocity) continue;
            var rb = coin.GetComponent<Rigidbody>();
            float u = Rand.Range(-1f, 1f);
            float v = Rand.Range(2f, 3f);
            float w = Rand.Range(-1f, 1f);
            float m = Rand.Range(1f, 2f);
            if (rb) rb!.velocity = new Vec3(u * m, v * m, w * m);
        }
        rewardGolds = GameUser.Add(rewardGolds, realGold, 0, int.MaxValue);
    }

    // Coins whose time is up, kept inactive under the crowd root for the next drop: a fight drops dozens.
    private readonly Stack<GameObject> spareCoins = new();

    // The first drops of a fight would clone coins: that many are cloned, with their physics, before the run.
    private const int PreparedCoins = 32;

    private readonly List<Collider> coinColliders = new();

    private void PrepareCoins()
    {
        if (!goldGo) return;
        for (int i = spareCoins.Count; i < PreparedCoins; i++)
        {
            var coin = NewCoin(goldGo!);
            coin.SetActive(false);
            coin.GetComponentsInChildren(true, coinColliders);
            for (int k = 0; k < coinColliders.Count; k++) coinColliders[k].Prepare();
            coinColliders.Clear();
            spareCoins.Push(coin);
        }
    }

    /// <summary>Effects the climb shows: the glow over a role picked up, the blast of a broken block.</summary>
    internal readonly EffectPool effects = new();

    private const int PreparedGlows = 8;
    private const int PreparedBlasts = 4;

    /// <summary>Dust puffs ready for a climb: more than a fast climb lays blocks in one puff's life.</summary>
    internal const int PreparedDust = 12;

    private void PrepareEffects()
    {
        if (bornGo) effects.Prepare(bornGo!, PreparedGlows, transform);
        if (dustGo) effects.Prepare(dustGo!, PreparedDust, transform);
        if (confettiGo) effects.Prepare(confettiGo!, 1, transform);
        var game = Game.mainGame;
        if (game && game!.baoEF) effects.Prepare(game.baoEF!, PreparedBlasts, transform);
    }

    private GameObject NewCoin(GameObject template)
    {
        var coin = Instantiate(template, transform);
        coin.name = "gold";
        var delay = coin.GetComponent<DelayDestory>();
        if (delay) delay!.returnTo = spareCoins;
        return coin;
    }

    private GameObject TakeCoin(GameObject template)
    {
        while (spareCoins.TryPop(out var spare))
        {
            if (!spare) continue;
            var life = spare.GetComponent<DelayDestory>();
            var original = template.GetComponent<DelayDestory>();
            if (life && original) life!.delayTime = original!.delayTime;
            // A coin that fell before starts still; AddGold gives it its own throw.
            var body = spare.GetComponent<Rigidbody>();
            if (body)
            {
                body!.velocity = Vec3.Zero;
                body.angularVelocity = Vec3.Zero;
            }
            return spare;
        }
        return NewCoin(template);
    }

    // ---- Trail storage ----

    private Step NewStep(Vec3 pos, Vec3 rot, float playSpeed)
    {
        if (!spareSteps.TryPop(out var s)) return new Step(pos, rot, playSpeed);
        s.nowPos = pos;
        s.nowRot = rot;
        s.playSpeed = playSpeed;
        return s;
    }

    private void ClearTrail()
    {
        for (int i = 0; i < steps.Count; i++) spareSteps.Push(steps[i]);
        steps.Clear();
        for (int i = 0; i < secondSteps.Count; i++) spareSteps.Push(secondSteps[i]);
        secondSteps.Clear();
    }

    // The trail is bounded, so it is sized once: a run then adds entries without growing any storage.
    private void PrepareTrail()
    {
        int limit = TrailLimit;
        if (steps.Capacity < limit + 1) steps.Capacity = limit + 1;
        if (secondSteps.Capacity < stepDelta) secondSteps.Capacity = stepDelta;
        for (int i = steps.Count + secondSteps.Count + spareSteps.Count; i < limit + 1; i++) spareSteps.Push(new Step());
    }

    // ---- Touch ----

    private void OnTouched(int index, TouchBase.TouchBaseType touchType, Vec3 touchPos)
    {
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

    private void HoldTouch(Vec3 pos) => isHold = true;

    private void EndTouch(Vec3 pos)
    {
        isHold = false;
        if (!isClimbingTowerWin) soundIndex = 0;
    }

    // ---- Per-frame states ----

    private void TurnRoot(float degrees) => transform.Rotate(0f, degrees, 0f, Space.World);

    private void Idle(float dt)
    {
        if (activeRoles.Count > 0 && activeRoles[0])
        {
            var leader = activeRoles[0];
            leader.SwitchKinematic(true);
            leader.PlayRun(Role.IdleSpeed);
        }
        TurnRoot(-360f * 0.5f * dt / speed);
        transform.position = Vec3.Zero;
    }

    private static bool IsSafe(Block? block) => block && !block!.isDanger;

    private static void SetHeight(Transform t, float y)
    {
        var p = t.position;
        t.position = new Vec3(p.X, y, p.Z);
    }

    private void Run(float dt)
    {
        var level = NowLevel;
        if (!level || activeRoles.Count == 0 || !activeRoles[0]) return;
        var leader = activeRoles[0];
        var lt = leader.transform;
        float y = lt.position.Y;
        int h = RunGrid.Layer(y, isHold, level!.towerLen);
        int s = RunGrid.Slot(transform.eulerAngles.Y);

        if (secondSteps.Count > 0)
        {
            var entry = secondSteps[0];
            secondSteps.RemoveAt(0);
            lt.position = entry.nowPos;
            lt.eulerAngles = entry.nowRot;
            spareSteps.Push(entry);
            leader.SwitchKinematic(true);
            leader.PlayRun(isHold ? Role.RunFastSpeed : Role.RunNormalSpeed);
            if (secondSteps.Count == 0) topRole = leader;
        }
        else if (isClimbingTowerWin)
        {
            if (FinishLap(level, leader, h, s, dt)) return;
        }
        else if (isHold)
        {
            HoldStep(level, leader, y, h, s, dt);
        }
        else
        {
            WalkStep(level, leader, y, h, s, dt);
        }
        UpdateOtherRoles(true);
    }

    // True when the battle has begun and this frame's work is over.
    private bool FinishLap(Level level, Role leader, int h, int s, float dt)
    {
        float SH = Levels.StepHigh;
        countToFinish += dt;
        var tail = activeRoles[^1];
        bool lockLast = FinishLapRule.TailWaiting(tail, tail ? tail.transform.position.Y : 0f, h);
        if (level.BuildWinBlock(h, s, lockLast, activeRoles.Count > 20))
        {
            soundIndex = Math.Min(soundIndex, LastSoundIndex);
            AudioSystemSimple.PlayOneShotEffect(NoteNames[soundIndex], false, 0.2f);
        }
        var lt = leader.transform;
        SetHeight(lt, SH * h + 0.4f);
        leader.SwitchKinematic(true);
        if (FinishLapRule.BattleStarts(countToFinish, lockLast))
        {
            OverGame();
            return true;
        }
        leader.PlayRun(Role.RunFastSpeed);
        TurnRoot(-360f * dt / 5f);
        return false;
    }

    private void HoldStep(Level level, Role leader, float y, int h, int s, float dt)
    {
        var newest = cacheBlocks.Count > 0 ? cacheBlocks[0] : null;
        bool continuing = needNextCache && newest;
        (h, s) = StairRule.Target(h, s, continuing, continuing ? newest!.high : 0, continuing ? newest!.rotIndex : 0);

        var block = level.BuildOne(leader.weaponIndex, h, s, false);
        if (block)
        {
            if (block!.moveModel)
            {
                // A prepared block brings its slide along, switched off.
                var slide = block.gameObject.GetComponent<BlockAnim>();
                if (!slide) slide = block.gameObject.AddComponent<BlockAnim>();
                slide!.enabled = true;
                slide.ReadyGo(new Vec3(0f, -3f, 0f), Vec3.Zero, block.moveModel!, 0.05f);
            }
            string sound;
            if (string.IsNullOrEmpty(block.useEffect))
            {
                soundIndex = Math.Min(soundIndex + 1, LastSoundIndex);
                sound = NoteNames[soundIndex];
            }
            else
            {
                sound = block.useEffect;
            }
            AudioSystemSimple.PlayOneShotEffect(sound, false, 0.2f);
            ShowDust(level, block);
            needNextCache = true;
            cacheBlocks.Insert(0, block);
            AudioSystemSimple.PlayVibration();
            var levels = Game.mainGame ? Game.mainGame!.levels : null;
            int mats = levels ? levels!.blockMats.Count : 0;
            if (cacheBlocks.Count >= mats && cacheBlocks.Count > 3) cacheBlocks.RemoveAt(3);
        }
        else if (cacheBlocks.Count > 0)
        {
            if (cacheBlocks[0] != level.getBlock(h, s)) needNextCache = false;
        }

        float T = speed;
        float y2 = StairRule.Height(y, h, dt, T);
        if (h >= level.towerLen) WinGame();
        var lt = leader.transform;
        SetHeight(lt, y2);
        leader.SwitchKinematic(true);
        leader.PlayRun(Role.RunFastSpeed);
        TurnRoot(-360f * dt / T);
        delayTime = WalkRule.Grace(T);
    }

    private void WalkStep(Level level, Role leader, float y, int h, int s, float dt)
    {
        float T = speed;
        needNextCache = false;
        delayTime -= dt / T;

        int s1 = RunGrid.Ahead(s);
        var move = WalkRule.Decide(
            IsSafe(level.getBlock(h, s)), IsSafe(level.getBlock(h - 1, s)), IsSafe(level.getBlock(h + 1, s)),
            IsSafe(level.getBlock(h, s1)), IsSafe(level.getBlock(h + 1, s1)), delayTime, y);

        var lt = leader.transform;
        if (move == WalkRule.Move.Drop)
        {
            // Nothing holds it: the body turns dynamic and drops along the axis.
            leader.SwitchKinematic(false);
        }
        else
        {
            leader.SwitchKinematic(true);
            bool climbing = move == WalkRule.Move.Climb;
            if (climbing) delayTime = WalkRule.Grace(T);
            SetHeight(lt, WalkRule.Height(y, h, climbing, dt, T));
        }

        leader.PlayRun(Role.RunNormalSpeed);
        if (lt.position.Y < 0f) SetHeight(lt, 0f);
        TurnRoot(-360f * 0.7f * dt / T);
    }

    private void End()
    {
        if (!isBattling) return;
        bool playersOut = AllOut(activeRoles);
        var level = NowLevel;
        bool enemiesOut = !level || AllOut(level!.enmyRoles);
        var verdict = BattleRule.Decide(playersOut, enemiesOut, waitGameBattleOver);
        if (verdict == BattleRule.Verdict.Fighting) return;
        if (verdict != BattleRule.Verdict.Confirm) BattleOver(verdict == BattleRule.Verdict.Won);
        waitGameBattleOver = true;
    }

    private static bool AllOut(List<Role> roles)
    {
        for (int i = 0; i < roles.Count; i++)
            if (roles[i] && roles[i].CheckIsGameContinue()) return false;
        return true;
    }

    public void Camera_move()
    {
        if (!topRole || isClimbingTowerWin || !cam) return;
        var anchor = mStatus == Status.IDLE ? cam_target_pos_stay : cam_target_pos_game;
        if (!anchor) return;
        var rootPos = topRole!.transform.position;
        Vec3 look;
        if (mStatus == Status.IDLE)
            look = (topRole.roleStandGo ? topRole.roleStandGo!.transform.position : rootPos) + new Vec3(0f, 1f, 0f);
        else
            look = rootPos;
        var target = anchor!.position + rootPos;
        float k = Math.Clamp(Time.deltaTime * 20f, 0f, 1f);
        var camT = cam!;
        var p = camT.position;
        camT.position = p + k * (target - p);
        camT.LookAt(look);
    }
}
