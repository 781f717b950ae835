/*
 * Builds the four pop-ups in code and hands their components to the game. Each builder fills a
 * full-size panel, adds the component that drives it, puts a dim layer and then the widgets on
 * top, stores the widgets in the component's fields and leaves the panel inactive until something
 * shows it. Buttons reach their component through a target and a method name. Small helpers make
 * the parts that panels share, such as cards, close buttons and headings, and the upgrade cards
 * and video marks come from MainCanvas. MainCanvas.Build calls Build once the HUD and start screen
 * exist, and reads game.gameOverGo right after it.
 */
using static SpireCrowd.Game.UIBuilder;

namespace SpireCrowd.Game;

/// <summary>The pop-ups of the main scene: settings, the upgrade tip, the end-of-run screen and the rating panel.</summary>
public static class MainPanels
{
    /// <summary>
    /// The order of the calls is the order of the siblings, and later siblings are drawn over
    /// earlier ones, so moving a line changes which pop-up covers which.
    /// </summary>
    public static void Build(Game game, Transform canvas)
    {
        game.settingsGo = BuildSettings(canvas);
        game.tipUpgrade = BuildTip(canvas, game);
        game.gameOverGo = BuildGameOver(canvas);
        // Last, so the rating panel lies over the end-of-run screen that opens it.
        game.gameOverGo.ratePanelGo = BuildRate(canvas).gameObject;
    }

    /// <summary>
    /// Returns the transform that a pop-up's widgets are placed on, so their positions count from
    /// the card's centre. The face is a raycast target: a press on an empty part of the card stops
    /// there instead of reaching what lies behind.
    /// </summary>
    private static Transform Card(Transform panel, Vector2 position, Vector2 size, Color4 color)
    {
        var card = Node("card", panel, Center, position, size);
        Face(card.transform, size, UISprites.Rounded, color, UIPalette.CardLine, raycast: true);
        return card.transform;
    }

    /// <summary>
    /// Sits on the card's top right corner, its centre 30 units in from both edges. For the 820 ×
    /// 800 settings card that is (380, 370), so the 112 wide button sticks out 26 units past the
    /// card. Pass the same size that the card was built with, or the button leaves the corner.
    /// </summary>
    private static Button CloseX(Transform card, Vector2 size, EngineObject target, string method)
    {
        var x = Btn("closeBtn", card, Center, new Vector2(size.X * 0.5f - 30f, size.Y * 0.5f - 30f), new Vector2(112f, 112f),
            UIPalette.Red, new Color4(0.7f, 0.15f, 0.15f, 1f), target, method, UISprites.Circle);
        Img("cross", x.transform, Center, Vector2.Zero, new Vector2(56f, 56f), UISprites.Close, UIPalette.White);
        return x;
    }

    /// <summary>A quiet button, "No, thanks": its label alone on a card, or on a dark pill where it stands over the world.</summary>
    private static Button TextButton(string name, Transform parent, Vector2 position, string key, string text, Color4 color, float outline,
        EngineObject target, string method, bool pill = false)
    {
        var go = Node(name, parent, Center, position, new Vector2(520f, 100f));
        // The button needs a graphic that can be hit. Without the pill, an invisible image makes
        // the whole 520 × 100 area take the press, not just the letters.
        var hit = pill ? AddImage(go, UISprites.Pill, UIPalette.PillBack, raycast: true) : AddImage(go, null, Color4.clear, raycast: true);
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddPersistentListener(target, method);
        Label(key, go.transform, Center, Vector2.Zero, new Vector2(520f, 90f), text, 46, color, localized: true, outline: outline);
        return button;
    }

    private static Settings BuildSettings(Transform canvas)
    {
        var panel = Fill("settingsGo", canvas);
        var settings = panel.AddComponent<Settings>();
        // Added before the card so that it lies behind it; the other panels keep the same order.
        Dim(panel.transform);
        var size = new Vector2(820f, 800f);
        var card = Card(panel.transform, new Vector2(0f, 40f), size, UIPalette.Cream);
        card.gameObject.AddComponent<UIAnimPose>();
        Label("txtSettings", card, Center, new Vector2(0f, 300f), new Vector2(700f, 100f), "SETTINGS", 70, UIPalette.Ink, localized: true);
        CloseX(card, size, settings, nameof(Settings.OnClose));

        (settings.soundOnGo, settings.soundOffGo) = SwitchRow(card, 110f, "txtSound", "Sound", settings, nameof(Settings.OnSwitchSound));
        (settings.vibrationOnGo, settings.vibrationOffGo) = SwitchRow(card, -70f, "txtVibration", "Vibration", settings,
            nameof(Settings.OnSwitchVibration));

        // Closes through the same method as the cross, so both ways out behave alike.
        var ok = Btn("okBtn", card, Center, new Vector2(0f, -270f), new Vector2(420f, 140f), UIPalette.Green, UIPalette.GreenDark,
            settings, nameof(Settings.OnClose));
        Label("txtOk", ok.transform, Center, new Vector2(0f, 3f), new Vector2(400f, 120f), "OK", 66, UIPalette.White, localized: true, outline: 5f);
        // Comes last, when every widget and listener is in place.
        panel.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Builds one settings row and returns its two switch faces. They lie on the same spot and both
    /// are active when returned, so the row itself doesn't pick a state; the caller's component
    /// receives both objects to choose between.
    /// </summary>
    private static (GameObject on, GameObject off) SwitchRow(Transform card, float y, string key, string text, EngineObject target, string method)
    {
        // The row spans 350 units to each side. The label runs from -290 to 40 and the switch from
        // 65 to 315, which leaves 60 units before the word and 25 between word and switch.
        Img("rowBack", card, Center, new Vector2(0f, y), new Vector2(700f, 140f), UISprites.Rounded, new Color4(0.94f, 0.91f, 0.86f, 1f));
        // Inset from the row's rounded end, and short of the switch: a long word shrinks instead.
        Label(key, card, Center, new Vector2(-125f, y), new Vector2(330f, 100f), text, 54, UIPalette.Ink, localized: true, align: TextAnchor.MiddleLeft);
        var toggle = Node("switch_" + key, card, Center, new Vector2(190f, y), new Vector2(250f, 104f));
        // The button sits on the parent, which has no image of its own. Both faces are raycast
        // targets, so the press lands on whichever one is showing and one listener serves both
        // states.
        var button = toggle.AddComponent<Button>();
        button.onClick.AddPersistentListener(target, method);
        var on = Img("onGo", toggle.transform, Center, Vector2.Zero, new Vector2(250f, 104f), UISprites.Pill, UIPalette.Green, raycast: true);
        // The knob is on the right with the word on its left for on, and mirrored for off, so the
        // state can be read without the colour.
        Img("knob", on.transform, Center, new Vector2(72f, 0f), new Vector2(84f, 84f), UISprites.Circle, UIPalette.White);
        Label("txtOn", on.transform, Center, new Vector2(-40f, 0f), new Vector2(150f, 90f), "ON", 46, UIPalette.White, localized: true, outline: 3f);
        var off = Img("offGo", toggle.transform, Center, Vector2.Zero, new Vector2(250f, 104f), UISprites.Pill, UIPalette.Grey, raycast: true);
        Img("knob", off.transform, Center, new Vector2(-72f, 0f), new Vector2(84f, 84f), UISprites.Circle, UIPalette.White);
        Label("txtOff", off.transform, Center, new Vector2(40f, 0f), new Vector2(150f, 90f), "OFF", 46, UIPalette.White, localized: true, outline: 3f);
        return (on.gameObject, off.gameObject);
    }

    private static TipUpgrade BuildTip(Transform canvas, Game game)
    {
        var panel = Fill("tipUpgrade", canvas);
        var tip = panel.AddComponent<TipUpgrade>();
        Dim(panel.transform);
        var size = new Vector2(860f, 1020f);
        var card = Card(panel.transform, new Vector2(0f, 60f), size, new Color4(0.86f, 0.93f, 1f, 1f));
        card.gameObject.AddComponent<UIAnimPose>();
        Label("txtUpgradeTitle", card, Center, new Vector2(0f, 400f), new Vector2(800f, 120f), "UPGRADE!", 84, UIPalette.Orange,
            localized: true, outline: 6f);
        Label("txtUpgradeTip", card, Center, new Vector2(0f, 300f), new Vector2(800f, 80f), "Get stronger before the climb", 44,
            UIPalette.InkSoft, localized: true);

        // One offer at a time, large enough to fill the card down to "No, thanks".
        var cardSize = new Vector2(580f, 480f);
        // Both offers take the same place, so the component must show one and hide the other; with
        // both active the right one would cover the left. At 480 high they fill -265 to 215, clear
        // of the hint above and the "No, thanks" button below.
        var left = MainCanvas.OfferCard(card, "leftBtn", new Vector2(0f, -25f), cardSize, crowd: true, tip, nameof(TipUpgrade.OnUpgradeLeft));
        var right = MainCanvas.OfferCard(card, "rightBtn", new Vector2(0f, -25f), cardSize, crowd: false, tip, nameof(TipUpgrade.OnUpgradeRight));
        // Only the left offer hands over icons and a count text: OfferCard fills those for the
        // crowd card and leaves them null for the weapon card.
        tip.leftBtn = left.btn;
        tip.strongIcon = left.strongIcon;
        tip.countIcon = left.countIcon;
        tip.countAddTxt = left.countAddTxt;
        tip.leftLv = left.lv;
        tip.leftCostGo = left.costGo;
        tip.leftCostTxt = left.costTxt;
        tip.leftAvGo = left.avGo;
        tip.rightBtn = right.btn;
        tip.rightLv = right.lv;
        tip.rightCostGo = right.costGo;
        tip.rightCostTxt = right.costTxt;
        tip.rightAvGo = right.avGo;

        // No pill and no outline here, because the dark label stands on the light card.
        tip.noThanksGo = TextButton("noThanksGo", card, new Vector2(0f, -390f), "txtNoThanks", "No, thanks", UIPalette.Ink, 0f,
            tip, nameof(TipUpgrade.OnClose)).gameObject;
        panel.SetActive(false);
        return tip;
    }

    private static RatePanel BuildRate(Transform canvas)
    {
        var panel = Fill("ratePanelGo", canvas);
        var anim = panel.AddComponent<Animator>();
        anim.runtimeAnimatorController = UIAnimators.Panel();
        var rate = panel.AddComponent<RatePanel>();
        // The same Animator also goes to the card's UIAnimPose below, so the state that the panel
        // sets is the one the card is posed by.
        rate.switchAnim = anim;
        rate.yellowStar = UISprites.StarLit;
        Dim(panel.transform);
        // Title, hint, stars and the thanks line that follows a rating fill the card top to bottom.
        var size = new Vector2(880f, 620f);
        var card = Card(panel.transform, new Vector2(0f, 40f), size, UIPalette.Cream);
        var pose = card.gameObject.AddComponent<UIAnimPose>();
        // Set explicitly because the Animator is on the panel while the pose is on the card.
        pose.anim = anim;
        Label("txtRateTitle", card, Center, new Vector2(0f, 185f), new Vector2(800f, 190f), "Enjoying\nSpire Crowd?", 64, UIPalette.Ink, localized: true);
        Label("txtRateTip", card, Center, new Vector2(0f, 45f), new Vector2(800f, 80f), "Tap a star to rate us", 44, UIPalette.InkSoft, localized: true);
        CloseX(card, size, rate, nameof(RatePanel.OnClose));
        for (int i = 0; i < 5; i++)
        {
            // The stars stand at x = -320, -160, 0, 160 and 320. Being 140 wide they keep 20 units
            // between them, so neighbouring press areas don't overlap.
            var star = Node("star" + i, card, Center, new Vector2(-320f + 160f * i, -100f), new Vector2(140f, 140f));
            var img = AddImage(star, UISprites.Star, UIPalette.Grey, raycast: true);
            // Each star's click goes to a relay of its own that holds the panel and this star's
            // image, so the listener needs no argument to tell the stars apart.
            var relay = star.AddComponent<RateStar>();
            relay.panel = rate;
            relay.image = img;
            var button = star.AddComponent<Button>();
            button.targetGraphic = img;
            button.onClick.AddPersistentListener(relay, nameof(RateStar.Press));
            // Added from left to right, so the index in the list is the star's place in the row.
            // Keep that order if the loop changes.
            rate.starList.Add(img);
        }
        var thanks = Label("txtRateThanks", card, Center, new Vector2(0f, -232f), new Vector2(820f, 90f), "Thank you for your feedback!", 50,
            UIPalette.GreenDark, localized: true);
        // Hidden from the start and handed to the pose, which gets the object to work with after a
        // rating.
        thanks.gameObject.SetActive(false);
        pose.thanksGo = thanks.gameObject;
        panel.SetActive(false);
        return rate;
    }

    /// <summary>
    /// The order matters inside this method: the buttons come first because the headings follow
    /// them, and the headings, the gold and the triple offer must exist before the GapCloser is
    /// given them.
    /// </summary>
    private static GameOver BuildGameOver(Transform canvas)
    {
        var panel = Fill("gameOverGo", canvas);
        var over = panel.AddComponent<GameOver>();
        var dim = Dim(panel.transform);
        // All widgets go under this node and the dim stays outside it, so ResultHold can treat the
        // two separately.
        var content = Fill("content", panel.transform);
        content.AddComponent<UIAnimPose>();
        var hold = panel.AddComponent<ResultHold>();
        hold.content = content;
        hold.dim = dim;
        var c = content.transform;

        over.next_button = BigButton(c, "next_button", new Vector2(0f, -190f), UIPalette.Green, UIPalette.GreenDark, "txtNextLevel", "NEXT LEVEL",
            over, nameof(GameOver.OnNext)).gameObject;
        // Shares its place with the next-level button, and the revive button overlaps both (-175
        // to -5 against -275 to -105), so there is room for just one of the three at a time.
        over.restart_button = BigButton(c, "restart_button", new Vector2(0f, -190f), UIPalette.Orange, UIPalette.OrangeDark, "txtTryAgain",
            "TRY AGAIN", over, nameof(GameOver.OnRestart)).gameObject;
        var revive = BigButton(c, "revive_button", new Vector2(0f, -90f), UIPalette.Green, UIPalette.GreenDark, "txtRevive", "REVIVE",
            over, nameof(GameOver.OnRevive));
        MainCanvas.VideoMark(revive.transform, new Vector2(-230f, 2f), 80f);
        // The label keeps right of the video mark, so a long word shrinks instead of running under it.
        var reviveLabel = (RectTransform)revive.transform.Find("txtRevive")!;
        // BigButton centres a 560 wide label, which would start at -280 and run under the mark at
        // -270 to -190. Moved to 50 and cut to 460 it spans -180 to 280: 10 units clear of the
        // mark, with the right edge unchanged.
        reviveLabel.anchoredPosition = new Vector2(50f, 4f);
        reviveLabel.sizeDelta = new Vector2(460f, 140f);
        over.revive_button = revive.gameObject;

        // Headings, each shown with the button of its outcome.
        var winTitle = Heading(panel, c, "winTitle", "txtLevelComplete", "LEVEL COMPLETE!", UIPalette.Green, over.next_button);
        // Not kept in a variable, as this heading is not among the widgets that move when the
        // triple offer is hidden.
        Heading(panel, c, "reviveTitle", "txtSecondChance", "SECOND CHANCE?", UIPalette.Orange, over.revive_button);
        var failTitle = Heading(panel, c, "failTitle", "txtLevelFailed", "LEVEL FAILED", UIPalette.Red, over.restart_button);

        // This run's gold, counted into the counter at the top.
        var reward = Node("rewardGo", c, Center, new Vector2(0f, 330f), new Vector2(460f, 140f));
        AddImage(reward, UISprites.Pill, UIPalette.HudBack, false);
        Coin("coin", reward.transform, Left, new Vector2(78f, 0f), 104f);
        var rewardLabel = reward.AddComponent<RewardLabel>();
        rewardLabel.label = Label("rewardTxt", reward.transform, Center, new Vector2(50f, 0f), new Vector2(300f, 120f), "+0", 80, UIPalette.White,
            outline: 5f);

        // The revive countdown ring.
        var count = Node("reviveCountGo", c, Center, new Vector2(0f, 250f), new Vector2(300f, 300f));
        Img("ringBack", count.transform, Center, Vector2.Zero, new Vector2(300f, 300f), UISprites.Ring, new Color4(1f, 1f, 1f, 0.25f));
        // Drawn over the faint full ring, so the part that has run out stays visible as a track.
        over.reviveCountImg = Filled("reviveCountImg", count.transform, Center, Vector2.Zero, new Vector2(300f, 300f), UISprites.Ring,
            UIPalette.Orange, Image.FillMethod.Radial360);
        over.reviveCountTxt = Label("reviveCountTxt", count.transform, Center, Vector2.Zero, new Vector2(260f, 160f), "10", 130, UIPalette.White,
            outline: 6f);
        over.reviveCountGo = count;
        // The countdown ring covers y 100 to 400 and the gold pill 260 to 400, so they can't be up
        // together. The inverted follower shows the gold while the ring is hidden and hides it
        // while the ring is shown.
        var hideReward = panel.AddComponent<ActiveFollower>();
        hideReward.source = count;
        hideReward.target = reward;
        hideReward.invert = true;

        // Triple gold for a video.
        var triple = Btn("triple_button", c, Center, new Vector2(0f, 60f), new Vector2(660f, 170f), UIPalette.Violet, UIPalette.VioletDark,
            over, nameof(GameOver.OnTripleGold));
        MainCanvas.VideoMark(triple.transform, new Vector2(-240f, 0f), 92f);
        Label("txtClaimTriple", triple.transform, Center, new Vector2(40f, 42f), new Vector2(440f, 60f), "Claim x3", 40, UIPalette.White,
            localized: true, outline: 3f);
        // Runs from -160 to 180, between the video mark ending at -194 and the coin starting at
        // 183. A wider label would run into the coin.
        over.tripleGoldTxt = Label("tripleGoldTxt", triple.transform, Center, new Vector2(10f, -22f), new Vector2(340f, 90f), "+0", 70,
            UIPalette.Gold, outline: 5f);
        Coin("coin", triple.transform, Center, new Vector2(220f, -22f), 74f);
        over.triple_button = triple.gameObject;
        // Without the offer (claimed, or not made) the heading and the gold come down to the outcome's button.
        var closer = panel.AddComponent<GapCloser>();
        // The closer tests this object's own active flag, so hiding the button is all it takes to
        // set off the move.
        closer.gap = triple.gameObject;
        closer.moved.Add((RectTransform)winTitle.transform);
        closer.moved.Add((RectTransform)failTitle.transform);
        closer.moved.Add((RectTransform)reward.transform);
        // Negative moves down, and whenShown stays false, so the shift applies while the offer is
        // hidden: the heading goes from 560 to 310 and the gold from 330 to 80, still above the
        // outcome's button, whose top is at -105. When the offer is shown they return to their
        // built heights.
        closer.shift = -250f;

        // The pill is needed here because this screen has no card behind its buttons.
        over.noThanksGo = TextButton("noThanksGo", c, new Vector2(0f, -320f), "txtNoThanks", "No, thanks", UIPalette.White, 4f,
            over, nameof(GameOver.OnNoThanks), pill: true).gameObject;

        over.ads_buttons = new GameObject[3];
        // Names and colours are paired by index, and the index is also what the button passes on.
        // Another entry needs both lists, the array size and the loop bound extended together.
        string[] names = ["Block Hopper", "Rolling Crowns", "Pillar Painter"];
        Color4[] colours = [UIPalette.Blue, UIPalette.Gold, UIPalette.Red];
        for (int i = 0; i < 3; i++) over.ads_buttons[i] = OtherGameButton(c, i, names[i], colours[i], over);

        panel.SetActive(false);
        return over;
    }

    /// <summary>
    /// The key becomes the name of the label object as well, which is how the revive button's label
    /// is found again by transform.Find. Changing a key means changing that lookup too.
    /// </summary>
    private static Button BigButton(Transform parent, string name, Vector2 position, Color4 color, Color4 edge, string key, string text,
        EngineObject target, string method)
    {
        var b = Btn(name, parent, Center, position, new Vector2(620f, 170f), color, edge, target, method);
        // A margin inside the face: a long label shrinks before it touches the rim.
        Label(key, b.transform, Center, new Vector2(0f, 4f), new Vector2(560f, 140f), text, 70, UIPalette.White, localized: true, outline: 5f);
        return b;
    }

    /// <summary>
    /// The three headings share one place, and each is shown only while its source button is
    /// active, so whoever shows an outcome's button gets the right heading without setting it.
    /// </summary>
    private static GameObject Heading(GameObject panel, Transform content, string name, string key, string text, Color4 color, GameObject? source)
    {
        var banner = Node(name, content, Center, new Vector2(0f, 560f), new Vector2(900f, 190f));
        // Takes no presses, which GapCloser requires of the widgets it moves.
        Face(banner.transform, new Vector2(900f, 190f), UISprites.Rounded, color, UIPalette.Shadow, raycast: false);
        Label(key, banner.transform, Center, new Vector2(0f, 4f), new Vector2(860f, 160f), text, 84, UIPalette.White, localized: true, outline: 6f);
        banner.SetActive(false);
        // On the panel and not on the banner: the banner starts inactive, and a component on an
        // inactive object gets no updates, so it could never switch itself on.
        var follower = panel.AddComponent<ActiveFollower>();
        follower.source = source;
        follower.target = banner;
        return banner;
    }

    /// <summary>
    /// All three buttons are built on the same spot and start hidden, so showing more than one
    /// would stack them.
    /// </summary>
    private static GameObject OtherGameButton(Transform parent, int index, string title, Color4 colour, GameOver over)
    {
        var size = new Vector2(760f, 170f);
        var go = Node("ads_button" + index, parent, Center, new Vector2(0f, -620f), size);
        var face = Face(go.transform, size, UISprites.Rounded, UIPalette.Cream, UIPalette.CardLine, raycast: true);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        // The index travels with the listener, so one method serves the three buttons and can tell
        // which was pressed.
        button.onClick.AddPersistentListener(over, nameof(GameOver.OtherGame), index);
        var icon = Img("icon", go.transform, Center, new Vector2(-290f, 0f), new Vector2(120f, 120f), UISprites.Rounded, colour);
        // Only the middle entry, index 1, gets a star; 0 and 2 get a circle.
        Img("iconMark", icon.transform, Center, Vector2.Zero, new Vector2(56f, 56f), index == 1 ? UISprites.Star : UISprites.Circle, UIPalette.White);
        Label("txtMoreGames", go.transform, Center, new Vector2(60f, 40f), new Vector2(560f, 50f), "MORE GAMES", 32, UIPalette.InkSoft,
            localized: true, align: TextAnchor.MiddleLeft);
        // The index is part of the name, so each title is localized under a key of its own,
        // txtOtherGame0 to txtOtherGame2, while the line above it shares one key.
        Label("txtOtherGame" + index, go.transform, Center, new Vector2(60f, -22f), new Vector2(560f, 80f), title, 54, UIPalette.Ink,
            localized: true, align: TextAnchor.MiddleLeft);
        go.SetActive(false);
        return go;
    }
}
