/*
 * Builds a playable scene in code: templates first, then the components that use them, and last
 * the references that tie them to Game. RunBench.PlayOnce sets rows, passes Build to the host,
 * steps it and only then calls OnStart on Game. The role, catalogue and formation builders share
 * one switched-off templates transform, so what they make is source material and not part of the
 * live scene. Build fills the catalogue but does not itself choose a current level, so Level has a
 * value only once Levels has set nowLevel.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Bench;

/// <summary>
/// The main scene as the game wires it, built in code for one tower: a 60-layer level with scattered dangerous
/// blocks, an enemy formation of the catalogue's largest shape (rows of 2, 4 and 6, bosses in front) or, for a
/// stress run, a boss and rings of 8, 12 and 16, and a crowd of the profile's size.
/// </summary>
internal sealed class BenchScene
{
    public const int TowerLen = 60;

    public Game Game = null!;
    public Player Player = null!;
    public Levels Levels = null!;

    /// <summary>
    /// Read through on each access, so it follows a change of level. The ! only quiets the
    /// compiler: before a level is current this is null.
    /// </summary>
    public Level Level => Levels.nowLevel!;

    /// <summary>
    /// Enemies per row, read once by Build, so it must be set before that. Entry 0 is the boss row:
    /// [2, 4, 6] gives 2 bosses and 10 enemies, [1, 8, 12, 16] gives 1 boss and 36 enemies.
    /// </summary>
    public int[] rows = [2, 4, 6];

    public void Build()
    {
        var templates = new GameObject("templates");
        // Switched off before anything is parented to it, so what hangs below counts as inactive
        // in the hierarchy.
        templates.SetActive(false);
        var tt = templates.transform;
        var content = RoleContent.BuildTemplates(tt);

        var canvas = GameObject.CreateUI("canvas");
        canvas.AddComponent<Canvas>();
        var (beCatch, lifeProgress) = RoleContent.BuildWidgets(canvas.transform);

        var camGo = new GameObject("camera");
        camGo.transform.position = new Vec3(0f, 4f, 12f);
        var camera = camGo.AddComponent<Camera>();

        var gameGo = new GameObject("game");
        Game = gameGo.AddComponent<Game>();

        var levelsGo = new GameObject("levels");
        Levels = levelsGo.AddComponent<Levels>();
        BuildCatalogue(Levels, tt);

        var enemiesGo = new GameObject("enemies");
        var enemies = enemiesGo.AddComponent<Enemies>();
        BuildFormation(enemies, content, tt, rows);

        var playerGo = new GameObject("player");
        // Added before Player, so it is already on the object when Player arrives.
        playerGo.AddComponent<TouchBase>();
        Player = playerGo.AddComponent<Player>();
        Player.playerRoles = content.skinGroups;
        Player.allWeapons = [.. content.weapons];
        Player.goldGo = content.goldGo;
        Player.bornGo = content.bornGo;
        Player.weaponBornGo = content.weaponBornGo;
        Player.cam = camGo.transform;
        // Both anchors are children of the player, so these offsets are local and the camera
        // targets move and turn with it.
        Player.cam_target_pos_stay = Anchor("cam_stay", playerGo.transform, new Vec3(0f, 2f, 9f));
        Player.cam_target_pos_game = Anchor("cam_game", playerGo.transform, new Vec3(0f, 3f, 10f));

        // Game was added with these references unset; they must all be in place before Build
        // returns and the host steps a frame.
        Game.start_button = new GameObject("start_button");
        Game.helpGo = new GameObject("help");
        Game.lifeProgress = lifeProgress;
        Game.beCatch = beCatch;
        Game.baoEF = content.baoEF;
        Game.camera = camera;
        Game.enemies = enemies;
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

    /// <summary>
    /// Fills each list with one entry, apart from the four materials, so a pick from randomLevels
    /// can only give this tower.
    /// </summary>
    private static void BuildCatalogue(Levels levels, Transform templates)
    {
        for (int i = 0; i < 4; i++) levels.blockMats.Add(new Material("mat" + i));
        levels.playerTile.Add(BlockTemplate("stair", templates));
        levels.baseTiles.Add(BlockTemplate("danger", templates));
        var win = new GameObject("win");
        win.transform.SetParent(templates, false);
        levels.winTiles.Add(win);

        // One generic tower: it gets random dangerous blocks when it is built.
        var levelGo = new GameObject("tower");
        // Off before Level is added, so the template's fields are filled in while it is inactive.
        levelGo.SetActive(false);
        levelGo.transform.SetParent(templates, false);
        var level = levelGo.AddComponent<Level>();
        var pillar = new GameObject("pillar");
        pillar.transform.SetParent(levelGo.transform, false);
        pillar.AddComponent<BasePillar>();
        level.basePillar = pillar.transform;
        level.TowerLen = TowerLen;
        levels.randomLevels.Add(level);
    }

    // A block whose box fills its slot of the ring, as the tower's block models do: yaw r × 10 − 10 to r × 10.
    private static GameObject BlockTemplate(string name, Transform templates)
    {
        var root = new GameObject(name);
        root.transform.SetParent(templates, false);
        var block = root.AddComponent<Block>();
        var model = new GameObject("model");
        model.transform.SetParent(root.transform, false);
        block.moveModel = model.transform;
        var t = root.transform;
        // Rotation and scale must be set before InverseTransformPoint below, which uses them to
        // turn the wanted centre into local coordinates. The turn of -90 about x makes local z
        // point up.
        t.localEulerAngles = new Vec3(-90f, 0f, 0f);
        t.localScale = new Vec3(1.3f, 1.3f, 1f);
        // The middle of the slot for r = 0, which runs from -10 to 0 degrees.
        float mid = -5f * Rotations.Deg2Rad;
        var centre = new Vec3(MathF.Sin(mid), 0f, MathF.Cos(mid)) * Role.radiusLen + new Vec3(0f, Levels.StepHigh * 0.5f, 0f);
        var box = root.AddComponent<BoxCollider>();
        box.center = t.InverseTransformPoint(centre);
        // Dividing by the 1.3 scale cancels it, so the box is 0.44 by 0.6 in the horizontal plane.
        // Local z is vertical and unscaled, so the box is nine tenths of a step high.
        box.size = new Vec3(0.44f / 1.3f, 0.6f / 1.3f, Levels.StepHigh * 0.9f);
        return root;
    }

    private static void BuildFormation(Enemies enemies, RoleTemplates content, Transform templates, int[] rows)
    {
        var groupGo = new GameObject("group");
        groupGo.transform.SetParent(templates, false);
        var group = groupGo.AddComponent<EnemyLevelGroup>();
        var formation = groupGo.AddComponent<EnemyLevel>();
        formation.rewardType = EnemyLevel.RewardType.NONE;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = new EnemyRow();
            for (int j = 0; j < rows[i]; j++)
            {
                // Row 0 cycles through the bosses, later rows through the enemies starting at the
                // row's own index: row 1 begins at enemy 1, row 2 at enemy 2, wrapping at the end.
                // Both lists need at least one entry, or the remainder divides by zero.
                var template = i == 0 ? content.bosses[j % content.bosses.Count] : content.enemies[(i + j) % content.enemies.Count];
                row.enemyInfos.Add(new EnemyInfo(template, 5f, 5f, 1f, 1, 0f));
            }
            formation.enemyRows.Add(row);
        }
        group.enemyList.Add(formation);
        enemies.enemyGroups.Add(group);
    }
}
