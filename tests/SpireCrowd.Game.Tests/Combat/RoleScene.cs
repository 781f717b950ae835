using SpireCrowd.Game.Tests.Profile;
using System.Numerics;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>
/// A headless scene for role tests: a game controller that runs no hooks (only its references are used), a crowd
/// controller that stays disabled (its lists and flags are set by the tests, its roster operations are called by the
/// roles and the tests), a level that is enabled only to place a shipped formation (otherwise its grid, height and
/// enemy list are read), a camera, an interface canvas with the two widget templates, and the real role content.
/// </summary>
internal sealed class RoleScene : IDisposable
{
    public ServicesHost Services { get; } = new();
    public HeadlessHost Host => Services.Host;
    public Game Game { get; private set; } = null!;
    public Player Player { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public RoleTemplates Content { get; private set; } = null!;
    public Transform Templates { get; private set; } = null!;
    public Level Level { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;

    public const int TowerLen = 30;

    /// <summary>Height of the crowd's battle floor on this tower.</summary>
    public static float BattleHigh => CrowdFormation.BattleFloor(TowerLen);

    public RoleScene(int seed = 7)
    {
        ResetStatics();
        Rand.InitState(seed);
        Host.Build(() =>
        {
            var templates = new GameObject("templates");
            templates.SetActive(false);
            Templates = templates.transform;
            Content = RoleContent.BuildTemplates(Templates);

            var camGo = new GameObject("camera");
            camGo.transform.position = new Vec3(0f, 4f, -12f);
            Camera = camGo.AddComponent<Camera>();

            var playerGo = new GameObject("player");
            Player = playerGo.AddComponent<Player>();
            Player.enabled = false;
            Player.playerRoles = Content.skinGroups;
            Player.allWeapons = [.. Content.weapons];
            Player.bornGo = Content.bornGo;
            Player.goldGo = Content.goldGo;

            var gameGo = new GameObject("game");
            gameGo.SetActive(false);
            Game = gameGo.AddComponent<Game>();
            Game.player = Player;
            Game.camera = Camera;
            Game.baoEF = Content.baoEF;

            var levelsGo = new GameObject("levels");
            levelsGo.SetActive(false);
            var levels = levelsGo.AddComponent<Levels>();
            var levelGo = new GameObject("level");
            levelGo.SetActive(false);
            Level = levelGo.AddComponent<Level>();
            Level.TowerLen = TowerLen;
            levels.nowLevel = Level;
            Game.levels = levels;

            var canvasGo = GameObject.CreateUI("canvas");
            Canvas = canvasGo.AddComponent<Canvas>();
            (Game.beCatch, Game.lifeProgress) = RoleContent.BuildWidgets(canvasGo.transform);
        });
        Game.mainGame = Game;
    }

    /// <summary>
    /// A live copy of a template standing at a point: cloned, posed, activated, its bodies pulled in from the ring
    /// onto the root. For tests that need a role at an exact point; the game stands roles on the tower axis with
    /// their bodies out on the ring (<see cref="SpawnMember"/>, <see cref="Formation"/>).
    /// </summary>
    public Role SpawnAt(GameObject template, Vec3 position = default, float yaw = 0f, Transform? parent = null)
    {
        var go = EngineObject.Instantiate(template, parent);
        go.transform.position = position;
        go.transform.eulerAngles = new Vec3(0f, yaw, 0f);
        go.SetActive(true);
        var role = go.GetComponent<Role>()!;
        role.UpdateRadiusLen(0f);
        return role;
    }

    public Role SpawnPlayerRoleAt(Vec3 position = default, int level = 0) => SpawnAt(Content.PlayerRole(level), position);

    /// <summary>A crowd member under the crowd controller, listed in its roster, standing at a point.</summary>
    public Role SpawnMemberAt(Vec3 position, int level = 0)
    {
        var role = SpawnAt(Content.PlayerRole(level), position, parent: Player.transform);
        Player.activeRoles.Add(role);
        return role;
    }

    /// <summary>
    /// A crowd member as the crowd controller makes one, with the profile's life and power for a crowd of that
    /// role level (the weapon level as the profile has it), its root on the axis turned to <paramref name="yaw"/>
    /// and its body out on the ring, where the followers run up the tower.
    /// </summary>
    public Role SpawnMember(float yaw, int level = 0, float height = 0f)
    {
        var user = GameUser.Instance;
        user.roleLevel = level;
        GameUser.UpgradeParam();
        Player.InsertPlayerRole(user.curRoleGroupIndex, user.roleLevel, user.roleLife, user.rolePower, -1);
        var role = Player.activeRoles[^1];
        role.transform.position = new Vec3(0f, height, 0f);
        role.transform.eulerAngles = new Vec3(0f, yaw, 0f);
        role.UpdateRadiusLen(1f);
        return role;
    }

    /// <summary>
    /// A crowd member on the battle floor, set up as the crowd controller does when the battle begins: standing
    /// ready at its body's place on the ring, facing the tower axis.
    /// </summary>
    public Role SpawnFighter(float yaw, int level = 0)
    {
        var role = SpawnMember(yaw, level, BattleHigh);
        var axisPoint = role.transform.position;
        role.PlayReadyFight();
        role.SetBattleMode();
        var t = role.transform;
        t.LookAt(new Vec3(axisPoint.X, t.position.Y, axisPoint.Z));
        t.eulerAngles = new Vec3(0f, t.eulerAngles.Y, 0f);
        return role;
    }

    /// <summary>
    /// The formation of level number <paramref name="levels"/> from the shipped catalogue, placed by the level as
    /// the game places it (rows round the axis on top of the pillar's cap, lives, damage and gold from the
    /// formation's budget for the profile's crowd).
    /// </summary>
    public List<Role> Formation(int levels)
    {
        var user = GameUser.Instance;
        user.levels = levels;
        GameUser.UpgradeParam();
        Host.Build(() =>
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", WorldContent.EnemyFile + ".json"));
            var data = EnemyCatalogueFile.Parse(WorldContent.EnemyFile + ".json", text);
            Game.enemies = WorldContent.BuildEnemies(null, Templates, data,
                name => Content.enemies.Concat(Content.bosses).FirstOrDefault(t => t.name == name));
        });
        Level.gameObject.SetActive(true);
        return Level.enmyRoles;
    }

    /// <summary>
    /// An enemy at a point on the battle floor, standing ready. For tests that need one at an exact point; the
    /// game's are placed by <see cref="Formation"/>.
    /// </summary>
    public Role SpawnEnemyAt(GameObject template, Vec3 position, bool fights = false)
    {
        var role = SpawnAt(template, position);
        role.isEnemy = true;
        role.SetBattleMode();
        role.PlayReadyFight();
        Level.enmyRoles.Add(role);
        if (!fights) Hold(role);
        return role;
    }

    /// <summary>
    /// Takes a role out of the battle code altogether, leaving it the solid, heavy battle body it would have while
    /// fighting: a fighter touches it and can hardly push it, and it only takes what is dealt to it.
    /// </summary>
    public static void Hold(Role role)
    {
        role.SwitchKinematic(false);
        var body = role.GetComponent<Rigidbody>()!;
        body.mass = 100f;
        body.drag = 1000f;
        role.battleMode = false;
    }

    /// <summary>The angle round the tower of a role's position, as a yaw that turns a root toward it.</summary>
    public static float YawOf(Role role)
    {
        var p = role.transform.position;
        return MathF.Atan2(p.X, p.Z) * Rotations.Rad2Deg;
    }

    /// <summary>Starts the battle as the crowd controller does.</summary>
    public void StartBattle()
    {
        Player.isBattling = true;
        Player.mStatus = Player.Status.END;
    }

    public static void ResetStatics()
    {
        ProcessState.ResetForTests();
    }

    public void Dispose()
    {
        Services.Dispose();
        ResetStatics();
    }
}
