using static SpireCrowd.Game.UIBuilder;

namespace SpireCrowd.Game;

/// <summary>
/// The interface of the main scene, laid out for a portrait phone at 1080 × 1920: the HUD (settings, gold, level bar,
/// crowd counter, hold ring, help), the start screen (level strip, upgrade offers, play button) and the pop-ups.
/// Every widget the game controller and its screens drive is wired into their fields here.
/// </summary>
public static class MainCanvas
{
    public const string CanvasName = "Canvas";

    /// <summary>The widgets of one upgrade offer.</summary>
    public sealed class OfferWidgets
    {
        public Button btn = null!;
        public Image? strongIcon;
        public Image? countIcon;
        public Text? countAddTxt;
        public Text lv = null!;
        public GameObject costGo = null!;
        public Text costTxt = null!;
        public GameObject avGo = null!;
    }

    /// <summary>Builds the canvas with every widget and wires them into <paramref name="game"/>; returns the canvas root.</summary>
    /// <param name="stripCells">Cells of the level strip: at least the largest level group.</param>
    public static GameObject Build(Game game, int stripCells)
    {
        var root = GameObject.CreateUI(CanvasName);
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.matchWidthOrHeight = 0.5f;

        var markers = Fill("markers", root.transform);
        BuildHud(game, root.transform);
        BuildStartScreen(game, root.transform, stripCells);
        MainPanels.Build(game, root.transform);
        // The roles' markers and life bars belong to the run: the end-of-run screen shows none through its dim.
        var hideMarkers = root.AddComponent<ActiveFollower>();
        hideMarkers.source = game.gameOverGo!.gameObject;
        hideMarkers.target = markers;
        hideMarkers.invert = true;
        // So are the run's counters: the result's heading stands where they do.
        var hideCounters = root.AddComponent<ActiveFollower>();
        hideCounters.source = game.gameOverGo.gameObject;
        hideCounters.target = RunCounters(root).gameObject;
        hideCounters.invert = true;
        BuildGold(game, root.transform);
        return root;
    }

    /// <summary>The gold counter, over the pop-ups: the end-of-run screen counts the run's gold into it.</summary>
    private static void BuildGold(Game game, Transform canvas)
    {
        var top = Fill("topHud", canvas).transform;
        var gold = Node("goldGo", top, TopRight, new Vector2(-190f, -100f), new Vector2(310f, 104f));
        AddImage(gold, UISprites.Pill, UIPalette.HudBack, false);
        Coin("coin", gold.transform, Left, new Vector2(52f, 0f), 86f);
        game.goldTxt = Label("goldTxt", gold.transform, Center, new Vector2(36f, 0f), new Vector2(200f, 90f), "0", 58, UIPalette.White,
            outline: 4f, align: TextAnchor.MiddleRight);
        game.goldGo = gold;
    }

    /// <summary>The level bar and the crowd and enemy counters, shown through a run and hidden under its result.</summary>
    public static Transform RunCounters(GameObject canvasRoot) => canvasRoot.transform.Find("hud")!.Find("runCounters")!;

    /// <summary>One of the run's counters by name: "gameProgress", "peopleGo" or "enemyCountGo".</summary>
    public static RectTransform RunCounter(GameObject canvasRoot, string name)
    {
        var counters = RunCounters(canvasRoot);
        return (RectTransform)(counters.Find(name) ?? counters.Find("counterColumn")!.Find(name)!);
    }

    /// <summary>Where the life bars and caught markers of the roles go: under the HUD.</summary>
    public static Transform Markers(GameObject canvasRoot) => canvasRoot.transform.Find("markers")!;

    private static void BuildHud(Game game, Transform canvas)
    {
        var hud = Fill("hud", canvas).transform;

        // Settings: a round blue button with a gear.
        var settings = Btn("settingsBtn", hud, TopLeft, new Vector2(100f, -100f), new Vector2(130f, 130f), UIPalette.Blue, UIPalette.BlueDark,
            game, nameof(Game.OnSettings), UISprites.Circle);
        Img("gear", settings.transform, Center, Vector2.Zero, new Vector2(84f, 84f), UISprites.Gear, UIPalette.White);
        game.settingsBtn = settings.gameObject;

        var counters = Fill("runCounters", hud).transform;

        // Level bar: this level's number, the fill, the next level's number.
        var bar = Node("gameProgress", counters, Top, new Vector2(0f, -250f), new Vector2(780f, 130f));
        Img("barBack", bar.transform, Center, Vector2.Zero, new Vector2(560f, 48f), UISprites.Pill, UIPalette.HudBack);
        game.progress = Filled("progress", bar.transform, Center, Vector2.Zero, new Vector2(548f, 36f), UISprites.Pill, UIPalette.Green,
            Image.FillMethod.Horizontal);
        game.progress.fillAmount = 0f;
        Img("startEdge", bar.transform, Center, new Vector2(-330f, -5f), new Vector2(124f, 124f), UISprites.Circle, UIPalette.OrangeDark);
        Img("startLevel", bar.transform, Center, new Vector2(-330f, 0f), new Vector2(124f, 124f), UISprites.Circle, UIPalette.Orange);
        game.txtStartLevel = Label("txtStartLevel", bar.transform, Center, new Vector2(-330f, 0f), new Vector2(124f, 100f), "1", 56,
            UIPalette.White, outline: 4f);
        Img("endBack", bar.transform, Center, new Vector2(330f, 0f), new Vector2(124f, 124f), UISprites.Circle, UIPalette.HudBack);
        game.imgEndLevel = Img("imgEndLevel", bar.transform, Center, new Vector2(330f, 0f), new Vector2(124f, 124f), UISprites.Circle,
            new Color4(1f, 1f, 1f, 0.2f));
        game.txtEndLevel = Label("txtEndLevel", bar.transform, Center, new Vector2(330f, 0f), new Vector2(124f, 100f), "2", 56,
            UIPalette.White, outline: 4f);
        game.gameProgress = bar;

        // The crowd and enemy counters share a column that steps aside for the captive.
        var column = Fill("counterColumn", counters);
        var dodge = hud.gameObject.AddComponent<CounterDodge>();
        dodge.column = (RectTransform)column.transform;

        // Crowd counter, with its bounce.
        var people = Node("peopleGo", column.transform, Top, new Vector2(0f, -385f), new Vector2(230f, 90f));
        AddImage(people, UISprites.Pill, UIPalette.HudBack, false);
        Figure("figure", people.transform, new Vector2(-62f, 0f), 64f, UIPalette.White);
        game.peopleNum = Label("peopleNum", people.transform, Center, new Vector2(28f, 0f), new Vector2(140f, 80f), "3", 54,
            UIPalette.White, outline: 4f);
        var jump = people.AddComponent<Animator>();
        jump.runtimeAnimatorController = UIAnimators.Bounce();
        people.AddComponent<UIAnimPose>().anim = jump;
        game.manNumberJump = jump;

        // Hold ring: white while charging, red in a super run.
        var hold = Node("holdGo", hud, Bottom, new Vector2(0f, 470f), new Vector2(260f, 260f));
        Img("ringBack", hold.transform, Center, Vector2.Zero, new Vector2(260f, 260f), UISprites.Ring, new Color4(1f, 1f, 1f, 0.28f));
        game.holdImg = Filled("holdImg", hold.transform, Center, Vector2.Zero, new Vector2(260f, 260f), UISprites.Ring, UIPalette.White,
            Image.FillMethod.Radial360);
        Label("txtBoost", hold.transform, Center, Vector2.Zero, new Vector2(240f, 80f), "BOOST", 48, UIPalette.White, localized: true, outline: 4f);
        hold.SetActive(false);
        game.holdGo = hold;

        // Enemies still fighting, under the crowd counter while the battle lasts.
        var enemiesLeft = Node("enemyCountGo", column.transform, Top, new Vector2(0f, -490f), new Vector2(230f, 90f));
        AddImage(enemiesLeft, UISprites.Pill, UIPalette.HudBack, false);
        Figure("figure", enemiesLeft.transform, new Vector2(-62f, 0f), 64f, UIPalette.Red);
        var enemyCount = Label("enemyCount", enemiesLeft.transform, Center, new Vector2(28f, 0f), new Vector2(140f, 80f), "0", 54,
            UIPalette.White, outline: 4f);
        // The balance of the fight under the count, shown with it.
        var tug = Node("tugGo", enemiesLeft.transform, Center, new Vector2(0f, -66f), new Vector2(300f, 30f));
        Img("back", tug.transform, Center, Vector2.Zero, new Vector2(300f, 30f), UISprites.Pill, UIPalette.Ink.WithAlpha(0.85f));
        Img("enemies", tug.transform, Center, Vector2.Zero, new Vector2(290f, 20f), UISprites.Pill, UIPalette.Red);
        // White and red, as the two counters' figures.
        var tugFill = Filled("crowd", tug.transform, Center, Vector2.Zero, new Vector2(290f, 20f), UISprites.Pill, UIPalette.White,
            Image.FillMethod.Horizontal);
        var balance = hud.gameObject.AddComponent<BattleTug>();
        balance.player = game.player;
        balance.fill = tugFill;
        enemiesLeft.SetActive(false);
        dodge.counters.Add((RectTransform)people.transform);
        dodge.counters.Add((RectTransform)enemiesLeft.transform);
        var counter = hud.gameObject.AddComponent<EnemyCounter>();
        counter.player = game.player;
        counter.counterGo = enemiesLeft;
        counter.countTxt = enemyCount;

        // Help overlay for the first run; the first touch hides it. It never catches the pointer.
        // Above the tower's middle, clear of the crowd running below it and of the counters at the top.
        var help = Node("helpGo", hud, Center, new Vector2(0f, 300f), new Vector2(900f, 330f));
        AddImage(help, UISprites.Rounded, UIPalette.HudBack, false);
        Img("hand", help.transform, Left, new Vector2(110f, 0f), new Vector2(130f, 150f), UISprites.Hand, UIPalette.White);
        Label("txtHelp", help.transform, Center, new Vector2(70f, 40f), new Vector2(720f, 200f), "HOLD to build stairs\nRELEASE to walk", 54,
            UIPalette.White, localized: true, outline: 4f);
        Label("txtHelpRed", help.transform, Center, new Vector2(0f, -110f), new Vector2(840f, 80f), "RED blocks knock you off!", 50,
            UIPalette.Red, localized: true, outline: 4f);
        help.SetActive(false);
        game.helpGo = help;

        // First-time hints, where the help stands, one line at a time.
        var hint = Node("hintGo", hud, Center, new Vector2(0f, 300f), new Vector2(940f, 190f));
        AddImage(hint, UISprites.Rounded, UIPalette.HudBack, false);
        var hints = hud.gameObject.AddComponent<FirstHints>();
        hints.box = hint;
        foreach (var (key, text) in HintTexts)
            hints.texts.Add(Label(key, hint.transform, Center, Vector2.Zero, new Vector2(880f, 160f), text, 46, UIPalette.White, localized: true,
                outline: 4f).gameObject);
        hint.SetActive(false);
    }

    /// <summary>The hints' keys in the texts table with their English, in the order of <see cref="FirstHints.Names"/>.</summary>
    public static readonly (string key, string text)[] HintTexts =
    [
        ("txtHintBoost", "Keep holding to fill the BOOST ring: when it is full, red blocks cannot stop you!"),
        ("txtHintIdle", "Run into the figures marked \"!\" to grow your crowd!"),
        ("txtHintGate", "A red ring ahead: climb through one of its open gates!"),
        ("txtHintDanger", "Red block ahead! Do not touch it: climb over it or let go to pass below."),
    ];

    private static void BuildStartScreen(Game game, Transform canvas, int stripCells)
    {
        var start = Fill("startScreen", canvas);
        var anim = start.AddComponent<Animator>();
        anim.runtimeAnimatorController = UIAnimators.StartScreen();
        game.upgradeAnim = anim;

        // Level strip: one cell per level of the chapter.
        var strip = Node("levelsProgress", start.transform, Top, new Vector2(0f, -520f), new Vector2(1000f, 110f));
        var stripPose = strip.AddComponent<UIAnimPose>();
        stripPose.anim = anim;
        stripPose.hiddenOffset = new Vector2(0f, 700f);
        var progress = strip.AddComponent<LevelsProgress>();
        for (int i = 0; i < stripCells; i++) progress.singles.Add(StripCell(strip.transform, i));
        game.levelsProgress = progress;

        // The two offers.
        var offers = Node("upgrades", start.transform, Bottom, new Vector2(0f, 340f), new Vector2(960f, 340f));
        var offersPose = offers.AddComponent<UIAnimPose>();
        offersPose.anim = anim;
        offersPose.hiddenOffset = new Vector2(0f, -800f);
        var left = OfferCard(offers.transform, "leftBtn", new Vector2(-232f, 0f), new Vector2(440f, 330f), crowd: true,
            game, nameof(Game.OnUpgradeLeft));
        var right = OfferCard(offers.transform, "rightBtn", new Vector2(232f, 0f), new Vector2(440f, 330f), crowd: false,
            game, nameof(Game.OnUpgradeRight));
        game.leftBtn = left.btn;
        game.strongIcon = left.strongIcon;
        game.countIcon = left.countIcon;
        game.countAddTxt = left.countAddTxt;
        game.leftLv = left.lv;
        game.leftCostGo = left.costGo;
        game.leftCostTxt = left.costTxt;
        game.leftAvGo = left.avGo;
        game.rightBtn = right.btn;
        game.rightLv = right.lv;
        game.rightCostGo = right.costGo;
        game.rightCostTxt = right.costTxt;
        game.rightAvGo = right.avGo;

        // Play, above the offers; it breathes like an open offer.
        var play = Btn("start_button", canvas, Bottom, new Vector2(0f, 620f), new Vector2(620f, 180f), UIPalette.Green, UIPalette.GreenDark,
            game, nameof(Game.OnStart));
        Label("txtPlay", play.transform, Center, new Vector2(0f, 4f), new Vector2(600f, 150f), "PLAY", 92, UIPalette.White, localized: true,
            outline: 6f);
        var playAnim = play.gameObject.AddComponent<Animator>();
        playAnim.runtimeAnimatorController = UIAnimators.Offer();
        playAnim.SetInteger(Game.ANIM_STATE, 1);
        play.gameObject.AddComponent<UIAnimPose>().anim = playAnim;
        game.start_button = play.gameObject;
        // The boost ring can be up when PLAY comes back (after a revive): it moves down out of PLAY's way.
        var ringRoom = canvas.gameObject.AddComponent<GapCloser>();
        ringRoom.gap = play.gameObject;
        ringRoom.moved.Add((RectTransform)game.holdGo!.transform);
        ringRoom.shift = -160f;
        ringRoom.whenShown = true;
    }

    private static LevelsProgressSingle StripCell(Transform strip, int index)
    {
        var cell = Node("cell" + index, strip, Center, new Vector2(index * LevelsProgress.cellSpacing, 0f), new Vector2(70f, 70f));
        var single = cell.AddComponent<LevelsProgressSingle>();
        // Connectors first, so the discs lie over their ends.
        single.line = Img("line", cell.transform, Center, new Vector2(50f, 0f), new Vector2(52f, 12f), UISprites.Pill, UIPalette.HudBack).gameObject;
        single.linePass = Img("linePass", cell.transform, Center, new Vector2(50f, 0f), new Vector2(52f, 12f), UISprites.Pill, UIPalette.Gold).gameObject;
        Img("disc", cell.transform, Center, Vector2.Zero, new Vector2(70f, 70f), UISprites.Circle, new Color4(1f, 1f, 1f, 0.55f));
        single.passBkg = Img("passBkg", cell.transform, Center, Vector2.Zero, new Vector2(70f, 70f), UISprites.Circle, UIPalette.Orange).gameObject;
        single.levelTxt = Label("levelTxt", cell.transform, Center, Vector2.Zero, new Vector2(90f, 60f), (index + 1).ToString(
            System.Globalization.CultureInfo.InvariantCulture), 36, UIPalette.White, outline: 3f);
        return single;
    }

    /// <summary>An upgrade card: title, icon, level, price or video marker. Used by the start screen and the upgrade tip.</summary>
    public static OfferWidgets OfferCard(Transform parent, string name, Vector2 position, Vector2 size, bool crowd, EngineObject target, string method)
    {
        var w = new OfferWidgets();
        var btn = Btn(name, parent, Center, position, size, UIPalette.Cream, UIPalette.CardLine, target, method, UISprites.Rounded);
        var anim = btn.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = UIAnimators.Offer();
        btn.gameObject.AddComponent<UIAnimPose>().anim = anim;
        w.btn = btn;
        var card = btn.transform;
        float h = size.Y;

        Label(crowd ? "txtCrowd" : "txtWeapon", card, Center, new Vector2(0f, h * 0.36f), new Vector2(size.X - 30f, 64f),
            crowd ? "CROWD" : "WEAPON", 46, UIPalette.Ink, localized: true);

        // Pictures keep to the room between the title and the level.
        var iconAt = new Vector2(0f, h * 0.1f);
        float iconSize = h * 0.3f;
        if (crowd)
        {
            var strong = Img("strongIcon", card, Center, iconAt, new Vector2(iconSize, iconSize), UISprites.Star, UIPalette.Orange);
            Img("strongGlow", strong.transform, Center, Vector2.Zero, new Vector2(iconSize * 0.43f, iconSize * 0.43f), UISprites.Circle, UIPalette.Gold);
            w.strongIcon = strong;
            var count = Img("countIcon", card, Center, iconAt, new Vector2(220f, 120f), null, Color4.clear);
            Figure("figureA", count.transform, new Vector2(-74f, -4f), 70f, UIPalette.Blue);
            Figure("figureB", count.transform, new Vector2(-26f, 8f), 86f, UIPalette.Blue);
            w.countAddTxt = Label("countAddTxt", count.transform, Center, new Vector2(58f, 0f), new Vector2(110f, 80f), "+1", 58,
                UIPalette.Green, outline: 0f);
            w.countIcon = count;
        }
        else
        {
            // The carried weapon's look.
            WeaponIcons.Build(card, iconAt, iconSize);
        }

        w.lv = Label(crowd ? "leftLv" : "rightLv", card, Center, new Vector2(0f, -h * 0.14f), new Vector2(size.X - 40f, 50f), "LV 0", 38,
            UIPalette.InkSoft);

        var cost = Node(crowd ? "leftCostGo" : "rightCostGo", card, Center, new Vector2(0f, -h * 0.34f), new Vector2(size.X * 0.7f, 82f));
        AddImage(cost, UISprites.Pill, UIPalette.Orange, false);
        Coin("coin", cost.transform, Left, new Vector2(44f, 0f), 62f);
        w.costTxt = Label(crowd ? "leftCostTxt" : "rightCostTxt", cost.transform, Center, new Vector2(26f, 0f), new Vector2(size.X * 0.5f, 72f),
            "2", 50, UIPalette.White, outline: 4f);
        w.costGo = cost;

        var av = Node(crowd ? "leftAvGo" : "rightAvGo", card, Center, new Vector2(0f, -h * 0.34f), new Vector2(size.X * 0.7f, 82f));
        AddImage(av, UISprites.Pill, UIPalette.Violet, false);
        VideoMark(av.transform, new Vector2(-size.X * 0.35f + 44f, 0f), 54f);
        Label("txtVideo", av.transform, Center, new Vector2(28f, 0f), new Vector2(size.X * 0.52f, 72f), "Watch video", 36, UIPalette.White,
            localized: true, outline: 3f);
        av.SetActive(false);
        w.avGo = av;
        return w;
    }

    /// <summary>The mark of a video offer: a white disc holding a play sign.</summary>
    public static void VideoMark(Transform parent, Vector2 position, float size)
    {
        var disc = Img("videoMark", parent, Center, position, new Vector2(size, size), UISprites.Circle, UIPalette.White);
        Img("play", disc.transform, Center, new Vector2(size * 0.05f, 0f), new Vector2(size * 0.5f, size * 0.5f), UISprites.Play, UIPalette.Violet);
    }
}
