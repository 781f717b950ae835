namespace SpireCrowd.Game;

/// <summary>
/// The main scene, rebuilt for every run. Roots in waking order: the game controller (its creation runs the
/// start-up, so the profile is loaded before anything reads it), the two bridge objects and the music (the first
/// copies live for the process), the camera, the inactive templates, the tower world, the crowd and the interface.
/// </summary>
public static class MainScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "Main";

    /// <summary>Camera offsets from the followed role, turning with the crowd: close on the start screen, wider in the run.</summary>
    public static readonly Vec3 CameraStay = new(0f, 3.6f, 12.5f);
    public static readonly Vec3 CameraGame = new(0f, 7.5f, 14f);

    public static void Build()
    {
        var gameGo = new GameObject("Game");
        var game = gameGo.AddComponent<Game>();

        new GameObject(TarmelAds.OBJECT_NAME).AddComponent<TarmelAdsInstance>();
        new GameObject(TarmelNative.OBJECT_NAME).AddComponent<TarmelNativeInstance>();
        new GameObject(nameof(BackgroundMusic)).AddComponent<BackgroundMusic>();

        var cameraGo = new GameObject("Main Camera");
        var camera = cameraGo.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 400f;
        camera.backgroundColor = new Color4(0.55f, 0.78f, 0.98f, 1f);
        // Where the start screen's follow puts it, so the first frame does not swoop in.
        cameraGo.transform.position = CameraStay;
        cameraGo.transform.LookAt(new Vec3(0f, 1f, Role.radiusLen));
        game.camera = camera;
        var fit = cameraGo.AddComponent<CameraFit>();
        fit.portraitFov = camera.fieldOfView;
        fit.cam = camera;

        var templates = new GameObject("templates");
        templates.SetActive(false);
        var roles = RoleContent.BuildTemplates(templates.transform);
        game.baoEF = roles.baoEF;

        var worldRoot = new GameObject("world");
        var world = WorldContent.Build(worldRoot.transform, EnemyLookup(roles));
        BuildIsland(worldRoot.transform);
        Scenery.Build(worldRoot.transform);
        game.levels = world.levels;
        game.enemies = world.enemies;

        game.player = BuildCrowd(roles, cameraGo.transform);

        var battleCamera = cameraGo.AddComponent<BattleCamera>();
        battleCamera.player = game.player;
        battleCamera.cam = cameraGo.transform;
        var shake = cameraGo.AddComponent<CameraShake>();
        shake.cam = camera;
        game.player.shake = shake;

        var canvas = MainCanvas.Build(game, LargestGroup(world.enemies));
        var (beCatch, lifeProgress) = RoleContent.BuildWidgets(MainCanvas.Markers(canvas));
        game.beCatch = beCatch;
        game.lifeProgress = lifeProgress;
    }

    /// <summary>A grassy island under the tower, so the crowd starts on ground and the tower does not float in the sky.</summary>
    private static void BuildIsland(Transform parent)
    {
        var island = new GameObject("island");
        island.transform.SetParent(parent, false);
        Slab(island.transform, "grass", 3.6f, 2f, 0f, new Material("grass") { color = new Color4(0.47f, 0.78f, 0.38f, 1f) });
        Slab(island.transform, "soil", 3.2f, 5f, -2f * Levels.StepHigh, new Material("soil") { color = new Color4(0.58f, 0.44f, 0.32f, 1f) });
        Slab(island.transform, "rock", 2.1f, 6f, -7f * Levels.StepHigh, new Material("rock") { color = new Color4(0.48f, 0.40f, 0.36f, 1f) });
    }

    /// <summary>A round slab of an island: a pillar piece, one layer tall per unit of z scale, stood up with an x tilt of -90.</summary>
    internal static MeshRenderer Slab(Transform parent, string name, float radiusScale, float layers, float top, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vec3(0f, top - layers * Levels.StepHigh, 0f);
        go.transform.localEulerAngles = new Vec3(-90f, 0f, 0f);
        go.transform.localScale = new Vec3(radiusScale, radiusScale, layers);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.meshKind = MeshKinds.Pillar;
        renderer.sharedMaterial = material;
        return renderer;
    }

    private static Player BuildCrowd(RoleTemplates roles, Transform cameraTransform)
    {
        var go = new GameObject("Player");
        go.AddComponent<TouchBase>();
        var player = go.AddComponent<Player>();
        player.cam = cameraTransform;
        player.playerRoles = roles.skinGroups;
        player.allWeapons = roles.weapons;
        player.goldGo = roles.goldGo;
        player.dustGo = roles.dustGo;
        player.confettiGo = roles.confettiGo;
        player.bornGo = roles.bornGo;
        player.weaponBornGo = roles.weaponBornGo;

        // The anchors ride on the crowd root, so the camera swings round the tower with the crowd.
        var stay = new GameObject("cam_target_pos_stay");
        stay.transform.SetParent(go.transform, false);
        stay.transform.localPosition = CameraStay;
        var run = new GameObject("cam_target_pos_game");
        run.transform.SetParent(go.transform, false);
        run.transform.localPosition = CameraGame;
        player.cam_target_pos_stay = stay.transform;
        player.cam_target_pos_game = run.transform;
        return player;
    }

    /// <summary>Finds the role template the enemy catalogue names.</summary>
    public static Func<string, GameObject?> EnemyLookup(RoleTemplates roles)
    {
        var byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var t in roles.enemies) byName[t.name] = t;
        foreach (var t in roles.bosses) byName[t.name] = t;
        return name => byName.TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>The strip needs a cell for every level of the largest group.</summary>
    private static int LargestGroup(Enemies enemies)
    {
        int most = 5;
        foreach (var group in enemies.enemyGroups)
            if (group) most = Math.Max(most, group.enemyList.Count);
        return most;
    }
}
