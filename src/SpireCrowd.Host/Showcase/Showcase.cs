/*
 * Assembles the demo scene in a single call to Build and leaves its motion to the components it
 * attaches. Three things tie the steps together: one seeded random generator passed through most
 * of them, the grid of occupied cells that BuildTower returns for BuildIdle, and the list of
 * bodies that BuildCrowd returns for BuildEffects. Characters hang from roots on the tower's axis,
 * so a root's yaw and height decide where on the ring they stand. ShowcasePath supplies the step
 * geometry for blocks, runners and coins, which keeps feet and stairs in agreement.
 */
using System.Numerics;
using SpireCrowd.Platform;
using MeshKinds = SpireCrowd.Game.MeshKinds;
using static SpireCrowd.Game.RoleContent;
using static SpireCrowd.Game.UIBuilder;

namespace SpireCrowd.Desktop;

/// <summary>
/// The render showcase: a 60-layer tower of blocks in a few colours around its pillar, a sky and clouds, a crowd of 116
/// characters running up a staircase round the tower, fighters and an enemy formation on top, weapons, coins, effects,
/// and a small interface (panel, bar, button, radial ring, texts in six languages). It is what the window draws until
/// the game has a main scene, and what the frame-time measurement runs.
/// </summary>
public static class Showcase
{
    public const string SceneName = "showcase";
    public const int Layers = 60;
    public const int CrowdSize = 116;
    /// <summary>
    /// Copied from ShowcasePath, which the running crowd also follows, so blocks and feet share one
    /// step height and one slot angle.
    /// </summary>
    private static readonly float Layer = ShowcasePath.Layer;
    private static readonly int Slots = ShowcasePath.Slots;
    private static readonly float SlotDegrees = ShowcasePath.SlotDegrees;
    /// <summary>
    /// Distance from the axis to a character on the ring, also used for the coins. ShowcaseEffects
    /// writes the same 2.74 as a literal for its bursts, so the two have to change together.
    /// </summary>
    public const float Radius = 2.74f;

    /// <summary>
    /// Order matters: Controller pairs each name with the length at the same index. The names are
    /// typed out again as plain strings where characters are made, so renaming one means changing
    /// those calls too.
    /// </summary>
    private static readonly string[] States =
        ["run", "ready", "attack", "attack_heavy", "attack_thrust", "attack_spin", "win", "throw_get", "throw_run", "throw", "ready_dash", "dash"];

    /// <summary>
    /// BuildCrowd cycles through these by the array's length but BuildTop by a fixed 4, so a
    /// shorter array would fail there and a longer one would leave its extra weapons out of the
    /// top.
    /// </summary>
    private static readonly string[] WeaponKinds = [MeshKinds.WeaponSword, MeshKinds.WeaponAxe, MeshKinds.WeaponHammer, MeshKinds.WeaponSpear];

    /// <summary>
    /// The tower has to come before the idle characters, which look for standing room in its grid,
    /// and the crowd before the effects, which hang on two of its bodies. Most steps draw from the
    /// same rng, so adding, removing or moving a draw changes the random choices after it.
    /// </summary>
    public static void Build()
    {
        // The counters are static, so without this a second build would log the sum of both.
        blocks = roles = 0;
        // The fixed seed repeats the same layout on each build, so frame times are measured over
        // the same tower and crowd.
        var rng = new Random(12);
        var controller = Controller();

        var camera = new GameObject("camera");
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 300f;
        camera.AddComponent<ShowcaseCamera>();

        // One material object goes to the sky's renderer, to ShowcaseSky and to the render
        // settings, so all three refer to the same colour.
        var skyMat = new Material("sky") { color = Color4.white };
        var sky = new GameObject("sky");
        sky.AddComponent<MeshRenderer>().meshKind = MeshKinds.Sky;
        sky.GetComponent<MeshRenderer>()!.sharedMaterial = skyMat;
        sky.AddComponent<ShowcaseSky>().material = skyMat;
        RenderSettings.skybox = skyMat;

        var tower = new GameObject("tower");
        bool[,] taken = BuildTower(tower.transform, rng);
        BuildClouds(rng);
        var crowd = BuildCrowd(controller, rng);
        BuildTop(controller, rng);
        BuildIdle(controller, taken, rng);
        BuildCoins();
        BuildEffects(crowd);
        BuildInterface();
        EngineLog.Info($"showcase: {Layers} layers, {blocks} blocks, {roles} characters ({CrowdSize} in the running crowd)");
    }

    private static int blocks, roles;

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("showcase role");
        c.AddParameter("Blend", AnimatorControllerParameterType.Float);
        // One length per entry of States, in the same order: index 5, attack_spin, gets 0.9. A
        // state added without a length makes the loop below run past the end of this array.
        float[] lengths = [0.62f, 1.4f, 0.8f, 1.1f, 0.7f, 0.9f, 0.8f, 0.6f, 0.6f, 0.7f, 1f, 0.6f];
        for (int i = 0; i < States.Length; i++) c.AddState(States[i], lengths[i], true, "id", i);
        return c;
    }

    /// <summary>
    /// Works in three passes over a grid of layers and slots: mark the headroom above the stair,
    /// lay the stair, then fill the other cells at random. The returned grid is true only where a
    /// block stands, so reserved headroom reads as empty like any other gap.
    /// </summary>
    private static bool[,] BuildTower(Transform tower, Random rng)
    {
        Material[] bands =
        [
            Mat("block lavender", new Color4(0.66f, 0.58f, 0.96f)), Mat("block mint", new Color4(0.45f, 0.86f, 0.72f)),
            Mat("block peach", new Color4(1f, 0.7f, 0.52f)), Mat("block sky", new Color4(0.5f, 0.74f, 1f)),
            Mat("block lemon", new Color4(1f, 0.88f, 0.45f)),
        ];
        var danger = Mat("block danger", new Color4(0.95f, 0.28f, 0.32f), 0.08f);
        var stair = Mat("block stair", new Color4(0.98f, 0.97f, 1f));
        var win = Mat("tile win", new Color4(1f, 0.82f, 0.25f), 0.2f);

        // Cells the crowd runs through stay free: the stair itself is built, the three layers above it are not.
        var taken = new bool[Layers + 4, Slots];
        // The spare rows take headroom marked above the tower. With 60 layers there are 174 steps,
        // so the last, step 173, lies on layer 58 and reserves up to row 61, while the top layer
        // built is 59.
        var reserved = new bool[Layers + 4, Slots];
        int steps = ShowcasePath.Steps(Layers);
        for (int k = 0; k < steps; k++)
        {
            int layer = ShowcasePath.LayerOf(k), slot = ShowcasePath.SlotOf(k);
            for (int up = 1; up <= 3; up++) reserved[layer + up, slot] = true;
        }
        // A pass of its own, so that a stair block is laid even where the headroom of another step
        // has claimed its cell.
        for (int k = 0; k < steps; k++)
        {
            int layer = ShowcasePath.LayerOf(k), slot = ShowcasePath.SlotOf(k);
            reserved[layer, slot] = false;
            Block(tower, layer, slot, stair);
            taken[layer, slot] = true;
        }
        for (int layer = 0; layer < Layers; layer++)
        {
            for (int slot = 0; slot < Slots; slot++)
            {
                if (taken[layer, slot] || reserved[layer, slot]) continue;
                // The bottom and top rings are filled wherever the stair leaves room, and their
                // cells draw no random numbers.
                bool full = layer == 0 || layer == Layers - 1;
                // Two sine waves over slot and layer vary the density, so gaps gather in patches.
                // The wave lies between -0.05 and 1.05, and 0.85 of it is the chance of a block:
                // slot 0 on layer 10 gives about 0.24, a chance near 21%. Below zero the cell
                // stays empty.
                double wave = 0.5 + 0.35 * Math.Sin(slot * 0.7 + layer * 0.45) + 0.2 * Math.Sin(layer * 1.3 - slot * 0.3);
                if (!full && rng.NextDouble() > wave * 0.85) continue;
                // Colour bands are six layers high and repeat after thirty: layers 0 to 5 are
                // lavender, 6 to 11 mint, 30 to 35 lavender again. About 9% of the blocks between
                // the two full rings become danger blocks instead.
                var material = !full && rng.NextDouble() < 0.09 ? danger : bands[(layer / 6) % bands.Length];
                Block(tower, layer, slot, material);
                taken[layer, slot] = true;
            }
        }
        for (int slot = 0; slot < Slots; slot++)
        {
            var tile = Child("win " + slot, tower, new Vector3(0f, Layers * Layer, 0f));
            tile.transform.localEulerAngles = new Vector3(-90f, slot * SlotDegrees, 0f);
            tile.transform.localScale = new Vector3(1.3f, 1.3f, 1f);
            Renderer(tile, MeshKinds.WinTile, win);
        }

        var pillar = Child("pillar", tower, Vector3.Zero);
        pillar.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        // The pitch of -90 degrees stands the mesh's Z axis upright, so the Z scale is a height
        // counted in layers: here the whole tower, for the cap 0.6 of a layer.
        pillar.transform.localScale = new Vector3(1f, 1f, Layers);
        Renderer(pillar, MeshKinds.Pillar, Mat("pillar", new Color4(0.98f, 0.93f, 0.86f)));
        var cap = Child("cap", tower, new Vector3(0f, Layers * Layer, 0f));
        cap.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        cap.transform.localScale = new Vector3(1.25f, 1.25f, 0.6f);
        Renderer(cap, MeshKinds.Pillar, Mat("cap", new Color4(0.96f, 0.62f, 0.38f)));
        var pole = Child("pole", tower, new Vector3(0f, CapTop, 0f));
        pole.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        pole.transform.localScale = new Vector3(0.05f, 0.05f, 5f);
        Renderer(pole, MeshKinds.Pillar, Mat("pole", new Color4(0.85f, 0.85f, 0.9f)));
        return taken;
    }

    /// <summary>
    /// Height of the cap's upper face, on which the pole and the enemy formation stand. The 0.6
    /// repeats the cap's Z scale in BuildTower; changing one alone would leave the figures floating
    /// or sunk.
    /// </summary>
    private static float CapTop => Layers * Layer + 0.6f * Layer;

    /// <summary>
    /// Puts the block on the axis and lets the yaw alone choose its slot. Its base is at layer *
    /// Layer, so whoever stands on it has their feet at (layer + 1) * Layer. The caller has to mark
    /// the cell in the grid.
    /// </summary>
    private static void Block(Transform tower, int layer, int slot, Material material)
    {
        blocks++;
        var go = Child("block " + layer + "_" + slot, tower, new Vector3(0f, layer * Layer, 0f));
        go.transform.localEulerAngles = new Vector3(-90f, slot * SlotDegrees, 0f);
        go.transform.localScale = new Vector3(1.3f, 1.3f, 1f);
        Renderer(go, MeshKinds.Block, material);
    }

    private static void BuildClouds(Random rng)
    {
        var white = Mat("cloud", new Color4(1f, 1f, 1f), 0.05f);
        for (int i = 0; i < 14; i++)
        {
            // In radians: steps of 2.4, about 137 degrees, plus a jitter below 1 scatter the
            // clouds round the tower. The distance of 16 to 34 keeps their centres outside the
            // camera's circle of 14.
            float yaw = (float)(i * 2.4 + rng.NextDouble());
            float r = 16f + (float)rng.NextDouble() * 18f;
            var go = new GameObject("cloud " + i);
            go.transform.position = new Vector3(MathF.Sin(yaw) * r, 1f + (float)rng.NextDouble() * 34f, MathF.Cos(yaw) * r);
            go.transform.localScale = new Vector3(2f + (float)rng.NextDouble() * 2.5f);
            go.transform.localEulerAngles = new Vector3(0f, (float)rng.NextDouble() * 360f, 0f);
            Renderer(go, MeshKinds.Cloud, white);
        }
    }

    /// <summary>One character as the game's templates shape it: root on the axis, body out at the ring radius, the model with a hand.</summary>
    private static (GameObject root, GameObject body, Animator anim) Role(string name, AnimatorController controller, Material material,
        string state, float blend, float time, string? weapon, Material? weaponMat, float scale = 1f)
    {
        // Only characters made here are counted, so the falling body, built straight from a mesh,
        // is missing from the logged total.
        roles++;
        var root = new GameObject(name);
        var body = Child("stand", root.transform, new Vector3(0f, 0f, Radius));
        // Turns the body along the ring towards falling yaw, the way the crowd runs. BuildTop
        // overrides this for figures that look inwards or outwards.
        body.transform.localEulerAngles = new Vector3(0f, -90f, 0f);
        body.transform.localScale = new Vector3(scale);
        var anim = body.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        anim.SetFloat("Blend", blend);
        anim.Play(state, time);
        var model = Child("model", body.transform, Vector3.Zero);
        Renderer(model, MeshKinds.Role, material);
        if (weapon is not null)
        {
            var hand = Child("hand_r", model.transform, new Vector3(0.32f, 0.52f, 0.1f));
            hand.transform.localScale = new Vector3(0.7f);
            // A caller that names a weapon must pass its material too, since only the weapon is
            // checked for null.
            Renderer(Child("weapon", hand.transform, Vector3.Zero), weapon, weaponMat!);
        }
        return (root, body, anim);
    }

    /// <summary>
    /// Sets no positions itself: ShowcaseCrowd places each root from the offset at the same index,
    /// so the two lists must grow together. The returned bodies keep creation order, which
    /// BuildEffects relies on to find the leader.
    /// </summary>
    private static List<GameObject> BuildCrowd(AnimatorController controller, Random rng)
    {
        var blue = Mat("player", new Color4(0.28f, 0.56f, 1f));
        var steel = Mat("steel", new Color4(0.84f, 0.88f, 0.94f), 0.05f);
        var mover = new GameObject("crowd").AddComponent<ShowcaseCrowd>();
        float length = ShowcasePath.Steps(Layers);
        // ShowcaseCrowd sends a runner back to the bottom at this length. Its default of 100 would
        // do so well short of the 174 steps of this stair.
        mover.length = length;
        var bodies = new List<GameObject>();
        for (int i = 0; i < CrowdSize; i++)
        {
            // The last member has the largest offset and so starts furthest up the stair.
            bool leader = i == CrowdSize - 1;
            string state = i % 17 == 5 ? "throw_run" : "run";
            float blend = leader ? 0.8f : i % 9 == 0 ? 2f : 0.5f;
            // Each third member is armed, and dividing by 3 walks through the weapons in turn: 0
            // gets the sword, 3 the axe, 6 the hammer, 9 the spear, 12 the sword again.
            string? weapon = i % 3 == 0 ? WeaponKinds[(i / 3) % WeaponKinds.Length] : null;
            var (root, body, _) = Role("crowd " + i, controller, blue, state, blend, (float)rng.NextDouble(), weapon, steel);
            mover.roots.Add(root.transform);
            // Spaces the members 174 / 116 = 1.5 steps apart, from 0 to 172.5, so the gap across
            // the wrap from last to first is 1.5 as well.
            mover.offsets.Add(i * length / CrowdSize);
            bodies.Add(body);
        }
        return bodies;
    }

    /// <summary>
    /// Fighters stand on the win tiles out at the ring, the enemies and boss on the cap inside it.
    /// Role poses a body for running round the ring, so each group then moves or turns the returned
    /// body to suit.
    /// </summary>
    private static void BuildTop(AnimatorController controller, Random rng)
    {
        var blue = Mat("player top", new Color4(0.28f, 0.56f, 1f));
        var red = Mat("enemy", new Color4(0.95f, 0.32f, 0.3f));
        var boss = Mat("boss", new Color4(0.62f, 0.26f, 0.86f), 0.05f);
        var steel = Mat("steel top", new Color4(0.84f, 0.88f, 0.94f), 0.05f);
        var gold = Mat("gold weapon", new Color4(1f, 0.78f, 0.3f), 0.1f);
        float ring = Layers * Layer + 0.12f;
        string[] fighters = ["attack", "attack_heavy", "ready_dash", "dash", "throw_get", "throw", "win", "win"];
        for (int i = 0; i < fighters.Length; i++)
        {
            var (root, body, _) = Role("fighter " + i, controller, blue, fighters[i], 0.5f, (float)rng.NextDouble(), WeaponKinds[i % 4], steel);
            root.transform.position = new Vector3(0f, ring, 0f);
            root.transform.localEulerAngles = new Vector3(0f, 180f + i * 22f, 0f);
            // The fighters face the formation in the middle.
            body.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        }
        string[] enemies = ["ready", "attack_thrust", "ready", "attack_spin", "ready", "attack", "ready", "ready", "attack_heavy"];
        for (int i = 0; i < enemies.Length; i++)
        {
            // Nine enemies 40 degrees apart close the circle. Even ones stand at 1.45 and odd ones
            // at 0.85, which staggers neighbours except 8 and 0, both even.
            float yaw = i * 40f;
            var (root, body, _) = Role("enemy " + i, controller, red, enemies[i], 0.5f, (float)rng.NextDouble(), WeaponKinds[(i + 1) % 4], steel);
            root.transform.position = new Vector3(0f, CapTop, 0f);
            root.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
            body.transform.localPosition = new Vector3(0f, 0f, i % 2 == 0 ? 1.45f : 0.85f);
            body.transform.localEulerAngles = Vector3.Zero;
        }
        var (bossRoot, bossBody, _) = Role("boss", controller, boss, "ready", 0.5f, 0f, MeshKinds.WeaponHammer, gold, 1.6f);
        bossRoot.transform.position = new Vector3(0f, CapTop, 0f);
        bossRoot.transform.localEulerAngles = new Vector3(0f, 200f, 0f);
        bossBody.transform.localPosition = new Vector3(0f, 0f, 1.2f);
        bossBody.transform.localEulerAngles = Vector3.Zero;
        var (captive, captiveBody, _) = Role("captive", controller, Mat("captive", new Color4(0.35f, 0.85f, 0.55f)), "win", 0f, 0f, null, null);
        // Five layers above the cap is the top of the pole, whose Z scale is 5; moving the body
        // onto the axis stands it there.
        captive.transform.position = new Vector3(0f, CapTop + 5f * Layer, 0f);
        captiveBody.transform.localPosition = Vector3.Zero;

        // A body knocked off the tower, tumbling down beside it.
        var falling = new GameObject("falling");
        falling.transform.position = new Vector3(3.9f, 14f, 2.6f);
        Renderer(falling, MeshKinds.RoleDown, blue);
        falling.AddComponent<ShowcaseSpin>().degreesPerSecond = new Vector3(140f, 50f, 30f);
    }

    private static void BuildIdle(AnimatorController controller, bool[,] taken, Random rng)
    {
        var grey = Mat("idle", new Color4(0.86f, 0.86f, 0.9f));
        int placed = 0;
        // Random cells are tried until eight suit. The limit of 400 ends the search on a tower
        // with little room, so fewer than eight may be placed.
        for (int attempt = 0; attempt < 400 && placed < 8; attempt++)
        {
            // The upper bound is exclusive, so layers 2 to 53 are tried. A cell suits if it has a
            // block to stand on and three empty layers above for the body.
            int layer = rng.Next(2, Layers - 6), slot = rng.Next(0, Slots);
            if (!taken[layer, slot] || taken[layer + 1, slot] || taken[layer + 2, slot] || taken[layer + 3, slot]) continue;
            var (root, _, _) = Role("idle " + placed, controller, grey, placed % 2 == 0 ? "run" : "ready", 0.1f, (float)rng.NextDouble(), null, null);
            root.transform.position = new Vector3(0f, (layer + 1) * Layer, 0f);
            // Half a slot back from the block's yaw is its centre, the same shift that
            // ShowcasePath.Yaw gives the runners.
            root.transform.localEulerAngles = new Vector3(0f, (slot - 0.5f) * SlotDegrees, 0f);
            placed++;
        }
    }

    private static void BuildCoins()
    {
        var gold = Mat("gold", new Color4(1f, 0.8f, 0.18f), 0.35f);
        float length = ShowcasePath.Steps(Layers);
        for (int i = 0; i < 18; i++)
        {
            // Coins start at step 4 and follow every 9.2 steps or so, (174 - 8) / 18, which puts
            // the last near step 160.8.
            float s = 4f + i * (length - 8f) / 18f;
            var p = ShowcasePath.Body(s, Radius);
            var coin = new GameObject("coin " + i);
            coin.transform.position = p + new Vector3(0f, 0.55f, 0f);
            coin.transform.localScale = new Vector3(0.3f);
            Renderer(coin, MeshKinds.Coin, gold);
            coin.AddComponent<ShowcaseSpin>();
        }
    }

    private static void BuildEffects(List<GameObject> crowd)
    {
        // The effects are children of crowd bodies, so they travel with the runners without code
        // of their own. The fixed index 40 below needs a crowd of at least 41.
        var leader = crowd[^1];
        var speed = Child("speed_up", leader.transform, new Vector3(0f, 0.45f, -0.2f));
        Renderer(speed, MeshKinds.SpeedUp, Mat("speed", new Color4(0.7f, 0.95f, 1f, 0.8f), 0.6f));
        var born = Child("born", crowd[40].transform, Vector3.Zero);
        Renderer(born, MeshKinds.Birth, Mat("born", new Color4(0.55f, 0.95f, 1f), 0.8f));

        var effects = new GameObject("effects").AddComponent<ShowcaseEffects>();
        // ShowcaseEffects picks burst spots between 0 and this value, so it has to match the stair
        // for bursts to reach the top.
        effects.pathLength = ShowcasePath.Steps(Layers);
        var orange = Mat("burst", new Color4(1f, 0.55f, 0.2f), 0.8f);
        // ShowcaseEffects takes the bursts in turn, one every 1.3 seconds, so with three each has
        // about 3.9 seconds before it is moved and restarted.
        for (int i = 0; i < 3; i++)
        {
            var burst = new GameObject("burst " + i);
            burst.transform.localScale = new Vector3(1.4f);
            Renderer(burst, MeshKinds.Burst, orange);
            effects.bursts.Add(burst);
        }
    }

    private static void BuildInterface()
    {
        var rounded = new Sprite("rounded", "rounded", new Vector2(96f, 96f), new Vector4(40f, 40f, 40f, 40f));
        // Borders of 48 on a 96 sprite meet in the middle and leave round ends, where the 40 of
        // the panel sprite leaves 16 between them.
        var pill = new Sprite("pill", "rounded", new Vector2(96f, 96f), new Vector4(48f, 48f, 48f, 48f));
        var circle = new Sprite("circle", "circle");
        var ring = new Sprite("ring", "ring");
        var star = new Sprite("star", "star");
        var gear = new Sprite("gear", "gear");
        var ink = new Color4(0.2f, 0.18f, 0.26f);

        var root = GameObject.CreateUI("canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.matchWidthOrHeight = 0.5f;
        var t = root.transform;

        var top = Img("top", t, new(0.5f, 1f), new(0f, -120f), new(1000f, 170f), rounded, new Color4(0.08f, 0.1f, 0.22f, 0.5f));
        Label("level", top.transform, new(0f, 0.5f), new(200f, 22f), new(340f, 80f), "LEVEL 12", 60, Color4.white, outline: 3f);
        for (int i = 0; i < 3; i++)
            Img("star " + i, top.transform, new(0f, 0.5f), new(110f + i * 78f, -42f), new(64f, 64f), star, i < 2 ? new Color4(1f, 0.8f, 0.16f) : new Color4(1f, 1f, 1f, 0.35f));
        Img("coin", top.transform, new(1f, 0.5f), new(-300f, 0f), new(86f, 86f), circle, new Color4(1f, 0.8f, 0.16f));
        Img("coin ring", top.transform, new(1f, 0.5f), new(-300f, 0f), new(62f, 62f), ring, new Color4(0.8f, 0.55f, 0.05f));
        Label("gold", top.transform, new(1f, 0.5f), new(-140f, 0f), new(240f, 90f), "1,250", 60, Color4.white, outline: 3f);

        Img("bar back", t, new(0.5f, 1f), new(0f, -250f), new(820f, 50f), pill, ink.WithAlpha(0.7f));
        // Smaller than its back by 16 by 14, which leaves a rim of 8 at the sides and 7 above and
        // below. It has to be of the filled type for the amount that ShowcaseHud sets to show.
        var bar = Img("bar fill", t, new(0.5f, 1f), new(0f, -250f), new(804f, 36f), pill, new Color4(0.3f, 0.8f, 0.36f));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;

        var settings = Img("settings", t, new(0f, 1f), new(100f, -330f), new(110f, 110f), circle, new Color4(0.52f, 0.36f, 0.95f));
        settings.gameObject.AddComponent<Button>();
        Img("gear", settings.transform, new(0.5f, 0.5f), Vector2.Zero, new(70f, 70f), gear, Color4.white);

        Img("gauge back", t, new(1f, 0f), new(-160f, 760f), new(220f, 220f), ring, new Color4(1f, 1f, 1f, 0.35f));
        var gauge = Img("gauge", t, new(1f, 0f), new(-160f, 760f), new(220f, 220f), ring, new Color4(1f, 0.8f, 0.16f));
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        gauge.fillOrigin = 2;
        Label("gauge text", gauge.transform, new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), "x2", 64, Color4.white, outline: 3f);

        var card = Img("languages", t, new(0.5f, 0f), new(-90f, 640f), new(760f, 400f), rounded, new Color4(1f, 0.98f, 0.94f, 0.9f));
        string[] lines =
        [
            "English: Hold to climb!", "Deutsch: Halten zum Klettern!", "日本語: 長押しで登ろう！",
            "한국어: 길게 눌러 올라가세요!", "简体中文: 按住屏幕向上爬！", "繁體中文: 按住螢幕向上爬！",
        ];
        for (int i = 0; i < lines.Length; i++)
        {
            // Lines sit 58 apart, from -55 to -345, inside a card 400 high; a seventh, at -403,
            // would fall outside it.
            var label = Label("line " + i, card.transform, new(0.5f, 1f), new(0f, -55f - i * 58f), new(680f, 56f), lines[i], 40, ink);
            label.alignment = TextAnchor.MiddleLeft;
        }

        Img("button shadow", t, new(0.5f, 0f), new(0f, 232f), new(660f, 180f), rounded, new Color4(0f, 0f, 0f, 0.25f));
        var start = Img("start", t, new(0.5f, 0f), new(0f, 250f), new(660f, 180f), rounded, new Color4(1f, 0.58f, 0.18f));
        start.gameObject.AddComponent<Button>();
        Label("start label", start.transform, new(0.5f, 0.5f), new(0f, 4f), new(640f, 160f), "TAP TO START", 72, Color4.white, outline: 3f);

        // The component moves only the images it is given here: the gauge sweeps between empty and
        // full, the bar between 0.25 and 0.85.
        var hud = root.AddComponent<ShowcaseHud>();
        hud.ring = gauge;
        hud.bar = bar;
    }
}
