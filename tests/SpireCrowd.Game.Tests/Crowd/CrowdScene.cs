using System.Numerics;
using SpireCrowd.Game.Tests.Profile;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Crowd;

/// <summary>What a crowd scene is built from.</summary>
internal sealed class CrowdOptions
{
    public int towerLen = 12;
    public int roleCount = 3;
    public int levels = 0;
    public bool supportFast = true;

    /// <summary>The tower carries a pillar model to stack.</summary>
    public bool pillar = true;

    /// <summary>Rows of the enemy formation, front row first: 0..3 normal kinds, 10 and 11 the bosses.</summary>
    public int[][] formation = [[0]];

    public EnemyLevel.RewardType reward = EnemyLevel.RewardType.NONE;
    public RuntimePlatform platform = RuntimePlatform.Android;
    public int seed = 7;

    /// <summary>Materials in the catalogue; their count bounds the block cache.</summary>
    public int blockMats = 4;

    /// <summary>A scripted native host records the bridge's commands (analytics events among them).</summary>
    public bool native;
}

/// <summary>
/// A whole main scene in code, as the game wires it: game controller, level catalogue with one hand-made tower,
/// enemy catalogue with one formation, the crowd controller with its input, a camera and the interface widgets,
/// using the real role content. Stair blocks carry a box in their slot, so roles touch them for real.
/// </summary>
internal sealed class CrowdScene : IDisposable
{
    public ServicesHost Services { get; }
    public HeadlessHost Host => Services.Host;
    public CrowdOptions Options { get; }
    public Game Game { get; private set; } = null!;
    public Player Player { get; private set; } = null!;
    public Levels Levels { get; private set; } = null!;
    public Enemies Enemies { get; private set; } = null!;
    public RoleTemplates Content { get; private set; } = null!;
    public GameObject StartButton { get; private set; } = null!;
    public GameObject Help { get; private set; } = null!;

    public Level Level => Levels.nowLevel!;
    public Role Leader => Player.activeRoles[0];

    public static readonly Vector2 ScreenSpot = new(300, 400);

    public CrowdScene(CrowdOptions? options = null, Action<CrowdScene>? beforeBuild = null)
    {
        Options = options ?? new CrowdOptions();
        ResetStatics();
        Services = new ServicesHost(Options.platform, withNativeHost: Options.native);
        Rand.InitState(Options.seed);
        var user = GameUser.Instance;
        user.roleCount = Options.roleCount;
        user.levels = Options.levels;
        beforeBuild?.Invoke(this);
        Host.Build(Build);
    }

    /// <summary>The analytics events the run sent, in order.</summary>
    public IEnumerable<string> Events =>
        Services.Native.Calls.Where(c => c.ads && c.code == TarmelAds.VA_ADD_UM_EVENT).Select(c => c.text);

    public static void ResetStatics()
    {
        ProcessState.ResetForTests();
    }

    public void Dispose()
    {
        Services.Dispose();
        ResetStatics();
    }

    private void Build()
    {
        var templates = new GameObject("templates");
        templates.SetActive(false);
        var tt = templates.transform;
        Content = RoleContent.BuildTemplates(tt);

        var canvas = GameObject.CreateUI("canvas");
        canvas.AddComponent<Canvas>();
        var (beCatch, lifeProgress) = RoleContent.BuildWidgets(canvas.transform);

        var camGo = new GameObject("camera");
        camGo.transform.position = new Vec3(0f, 4f, 12f);
        var camera = camGo.AddComponent<Camera>();
        camera.isMain = true;

        StartButton = new GameObject("start_button");
        Help = new GameObject("help");
        Help.SetActive(false);

        var gameGo = new GameObject("game");
        Game = gameGo.AddComponent<Game>();

        var levelsGo = new GameObject("levels");
        Levels = levelsGo.AddComponent<Levels>();
        BuildCatalogue(Levels, tt);

        var enemiesGo = new GameObject("enemies");
        Enemies = enemiesGo.AddComponent<Enemies>();
        BuildFormation(Enemies, tt);

        var playerGo = new GameObject("player");
        playerGo.AddComponent<TouchBase>();
        Player = playerGo.AddComponent<Player>();
        Player.playerRoles = Content.skinGroups;
        Player.allWeapons = [.. Content.weapons];
        Player.goldGo = Content.goldGo;
        Player.bornGo = Content.bornGo;
        Player.weaponBornGo = Content.weaponBornGo;
        Player.cam = camGo.transform;
        Player.cam_target_pos_stay = Anchor("cam_stay", playerGo.transform, new Vec3(0f, 2f, 9f));
        Player.cam_target_pos_game = Anchor("cam_game", playerGo.transform, new Vec3(0f, 3f, 10f));

        Game.helpGo = Help;
        Game.start_button = StartButton;
        Game.lifeProgress = lifeProgress;
        Game.beCatch = beCatch;
        Game.baoEF = Content.baoEF;
        Game.camera = camera;
        Game.enemies = Enemies;
        Game.levels = Levels;
        Game.player = Player;
    }

    private static Transform Anchor(string name, Transform parent, Vec3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    private void BuildCatalogue(Levels levels, Transform templates)
    {
        for (int i = 0; i < Options.blockMats; i++) levels.blockMats.Add(new Material("mat" + i));
        levels.playerTile.Add(BlockTemplate("stair", templates));
        levels.baseTiles.Add(BlockTemplate("danger", templates));
        var win = new GameObject("win");
        win.transform.SetParent(templates, false);
        levels.winTiles.Add(win);

        var holder = new GameObject("hand_made");
        holder.SetActive(false);
        holder.transform.SetParent(levels.transform, false);
        levels.followLevelsGo = holder;

        var levelGo = new GameObject("tower");
        levelGo.transform.SetParent(holder.transform, false);
        var level = levelGo.AddComponent<Level>();
        level.isSupportFast = Options.supportFast;
        if (Options.pillar)
        {
            var pillar = new GameObject("pillar");
            pillar.transform.SetParent(levelGo.transform, false);
            pillar.AddComponent<BasePillar>();
            level.basePillar = pillar.transform;
        }
        level.TowerLen = Options.towerLen;
    }

    /// <summary>
    /// A block whose box fills its slot on the ring, as the tower's block models do: slot r spans the yaw
    /// r × 10 − 10 to r × 10 (an idle role of slot r stands in its middle) and the height of its layer.
    /// </summary>
    private static GameObject BlockTemplate(string name, Transform templates)
    {
        var root = new GameObject(name);
        root.transform.SetParent(templates, false);
        var block = root.AddComponent<Block>();
        var model = new GameObject("model");
        model.transform.SetParent(root.transform, false);
        block.moveModel = model.transform;

        // Posed as slot 0 of layer 0, the box is placed in world terms; the builders then turn it to its slot.
        var t = root.transform;
        t.localEulerAngles = new Vec3(-90f, 0f, 0f);
        t.localScale = new Vec3(1.3f, 1.3f, 1f);
        float mid = -5f * Rotations.Deg2Rad;
        var centre = new Vec3(MathF.Sin(mid), 0f, MathF.Cos(mid)) * Role.radiusLen + new Vec3(0f, Levels.StepHigh * 0.5f, 0f);
        var collider = root.AddComponent<BoxCollider>();
        collider.center = t.InverseTransformPoint(centre);
        // Local x runs along the ring, local y across it and local z up (the -90 tilt), each scaled by the block's scale.
        collider.size = new Vec3(0.44f / 1.3f, 0.6f / 1.3f, Levels.StepHigh * 0.9f);
        return root;
    }

    private void BuildFormation(Enemies enemies, Transform templates)
    {
        var groupGo = new GameObject("group");
        groupGo.transform.SetParent(templates, false);
        var group = groupGo.AddComponent<EnemyLevelGroup>();
        var formation = groupGo.AddComponent<EnemyLevel>();
        formation.rewardType = Options.reward;
        foreach (var row in Options.formation)
        {
            var enemyRow = new EnemyRow();
            foreach (int kind in row)
            {
                var template = kind >= 10 ? Content.bosses[kind - 10] : Content.enemies[kind];
                enemyRow.enemyInfos.Add(new EnemyInfo(template, 5f, 5f, 1f, 1, 0f));
            }
            formation.enemyRows.Add(enemyRow);
        }
        group.enemyList.Add(formation);
        enemies.enemyGroups.Add(group);
    }

    // ---- driving ----

    public void Step(int frames = 1) => Host.Step(frames);

    public void Start()
    {
        Game.OnStart();
        Step();
    }

    public void Hold() => Host.PointerDown(ScreenSpot);

    public void Release() => Host.PointerUp();

    /// <summary>Steps until the condition holds; fails the test when it never does.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        Assert.True(condition(), what + " did not happen within " + maxFrames + " frames");
        return maxFrames;
    }

    /// <summary>Plays the run to the battle: holds up the tower, then lets go during the finish lap.</summary>
    public void ClimbToBattle(int maxFrames = 2400)
    {
        if (Player.mStatus == Player.Status.IDLE) Start();
        Hold();
        StepUntil(() => Player.isClimbingTowerWin, maxFrames, "reaching the top");
        Release();
        StepUntil(() => Player.isBattling, maxFrames, "the battle");
    }

    /// <summary>Everyone on one side dies where they stand and drops no gold.</summary>
    public static void KillAll(IEnumerable<Role> roles)
    {
        foreach (var r in roles.ToList())
        {
            r.gold = 0;
            if (r.mStatus != Role.Status.DEAD) r.PlayDead(false, false);
        }
    }

    public static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    public static float Yaw(Transform t) => t.eulerAngles.Y;

    /// <summary>The slot the crowd stands in: the crowd root's yaw in tens of degrees.</summary>
    public int Slot => (int)MathF.Floor((((Yaw(Player.transform) % 360f) + 360f) % 360f) / Levels.StepRot) % 36;

    public Block Danger(int high, int slot) => Level.BuildOne(0, high, slot, true)!;

    public Block Safe(int high, int slot) => Level.BuildOne(0, high, slot, false)!;

    /// <summary>Stair blocks in every slot of a layer: ground for the crowd to walk on.</summary>
    public void SafeRing(int high)
    {
        for (int r = 0; r < 36; r++) Level.BuildOne(0, high, r, false);
    }
}
