using SpireCrowd.Game.Tests.Profile;
using System.Numerics;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>
/// A headless scene for role tests: a game controller that runs no hooks (only its references are used), a crowd
/// controller that stays disabled (its lists and flags are set by the tests, its roster operations are called by the
/// roles), a level that is never enabled (its grid, height and enemy list are read), a camera, an interface canvas
/// with the two widget templates, and the real role content.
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
    public static float BattleHigh => Levels.StepHigh * (TowerLen + 1);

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
    /// A live copy of a template, as the creators make one: cloned, posed, activated. Its bodies are pulled in from
    /// the ring onto the root (as the enemies' front row has them), so the role stands at <paramref name="position"/>.
    /// </summary>
    public Role Spawn(GameObject template, Vec3 position = default, float yaw = 0f, Transform? parent = null)
    {
        var go = EngineObject.Instantiate(template, parent);
        go.transform.position = position;
        go.transform.eulerAngles = new Vec3(0f, yaw, 0f);
        go.SetActive(true);
        var role = go.GetComponent<Role>()!;
        role.UpdateRadiusLen(0f);
        return role;
    }

    public Role SpawnPlayerRole(int level = 0, Vec3 position = default) => Spawn(Content.PlayerRole(level), position);

    /// <summary>A crowd member under the crowd controller, listed in its roster.</summary>
    public Role SpawnMember(Vec3 position, int level = 0)
    {
        var role = Spawn(Content.PlayerRole(level), position, parent: Player.transform);
        Player.activeRoles.Add(role);
        return role;
    }

    /// <summary>
    /// An enemy of the level's formation at a point on the battle floor, standing ready. One that does not fight
    /// stays out of the battle code altogether but has the solid, heavy battle body it would have while fighting,
    /// so a fighter touches it and can hardly push it.
    /// </summary>
    public Role SpawnEnemy(GameObject template, Vec3 position, bool fights = false)
    {
        var role = Spawn(template, position);
        role.isEnemy = true;
        role.SetBattleMode();
        role.PlayReadyFight();
        if (!fights)
        {
            role.SwitchKinematic(false);
            var body = role.GetComponent<Rigidbody>()!;
            body.mass = 100f;
            body.drag = 1000f;
            role.battleMode = false;
        }
        Level.enmyRoles.Add(role);
        return role;
    }

    /// <summary>A crowd role on the battle floor (not in the roster), as the battle set-up leaves it.</summary>
    public Role SpawnFighter(float x, float z, int level = 0)
    {
        var role = SpawnPlayerRole(level, new Vec3(x, 0f, z));
        role.PlayReadyFight();
        role.SetBattleMode();
        return role;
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
