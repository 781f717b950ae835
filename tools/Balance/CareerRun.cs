using SpireCrowd.Bot;
using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Tools.Balance;

/// <summary>
/// One career through the real main scene, headless, in one host from a fresh profile: the player buys upgrades by
/// the ladder's rule with the gold the profile really holds, waits a moment on the start screen, climbs along a clean
/// route with human timing, fights, and on the end screen does what the ladder does (a video or not), then presses on:
/// the next level after a win, the same level again after a loss. Everything the game keeps between runs (gold,
/// crowd, captives, upgrades, a failed formation's weakening) is the game's own.
/// </summary>
internal static class CareerRun
{
    private const int Fps = 60;

    /// <summary>Tries at one level before the career is given up as stuck there.</summary>
    public const int MaxTries = 12;

    /// <summary>Frames a run may take from the start press to its end screen.</summary>
    private const int MaxRunFrames = 300 * Fps;

    public static List<Attempt> Play(LadderKind ladder, int seed, int levels, double sigmaMs, Catalogue catalogue)
    {
        ProcessState.ResetForTests();
        using var data = new TempFolder("career");
        var host = new HeadlessHost(new PlatformSettings
        {
            Platform = RuntimePlatform.Android,
            DataFolder = data.Path,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            Seed = seed,
        });
        try
        {
            if (ladder.WatchesRevive || ladder.TakesTripleGold) host.Runtime.nativeHost = new VideoHost();
            InitScript.InitAll();
            // The first run's hand hint is the onboarding's business, not the balance's.
            GameUser.Instance.helpProgress = 1;
            GameScenes.Register(host.Runtime);
            host.LoadScene(MainScene.BuildIndex);
            host.Step();
            return PlayIn(host, ladder, seed, levels, sigmaMs, catalogue);
        }
        finally
        {
            host.Dispose();
            ProcessState.ResetForTests();
        }
    }

    private static List<Attempt> PlayIn(HeadlessHost host, LadderKind ladder, int seed, int levels, double sigmaMs, Catalogue catalogue)
    {
        var attempts = new List<Attempt>();
        var user = GameUser.Instance;
        bool crowdNext = true;
        int tryNo = 1, level = user.levels;
        while (user.levels < levels)
        {
            if (user.levels != level) (level, tryNo) = (user.levels, 1);
            if (tryNo > MaxTries) break;
            var game = Game.Game.mainGame!;
            CloseTip(host, game);
            crowdNext = BuyUpgrades(host, game, crowdNext);
            var wait = new Random(unchecked(seed * 7919 + level * 31 + tryNo));
            host.Step(wait.Next(0, 3 * Fps));
            var timing = sigmaMs > 0 ? new HumanTiming(sigmaMs / 1000.0, unchecked(seed * 1_000_003 + level * 1009 + tryNo)) : null;
            attempts.Add(PlayRun(host, ladder, seed, level, tryNo, timing, catalogue[level]));
            tryNo++;
        }
        return attempts;
    }

    // After a failure the upgrade tip opens over the start screen; the player closes it once its close button shows.
    private static void CloseTip(HeadlessHost host, Game.Game game)
    {
        var tip = game.tipUpgrade;
        if (!tip || !tip!.gameObject.activeSelf || !tip.noThanksGo) return;
        host.StepUntil(() => tip.noThanksGo!.activeSelf, 5 * Fps);
        host.Click(tip.noThanksGo!);
    }

    // Crowd and weapon in turn, whenever the gold covers the one whose turn it is, with the start screen's buttons.
    private static bool BuyUpgrades(HeadlessHost host, Game.Game game, bool crowdNext)
    {
        var user = GameUser.Instance;
        for (int bought = 0; bought < 100; bought++)
        {
            int price = crowdNext ? GameUser.GetUpgradeRoleLevelRequest() : GameUser.GetUpgradeWeaponRequest();
            if (user.gold < price) break;
            var button = crowdNext ? game.leftBtn! : game.rightBtn!;
            // The upgrade panel slides in with the start screen; a player presses once it has come to rest.
            host.StepUntil(() => button.interactable && OnScreen(button.gameObject), 5 * Fps);
            int before = user.roleLevel + user.weaponLevel + user.roleCountLevel;
            host.Click(button.gameObject);
            if (user.roleLevel + user.weaponLevel + user.roleCountLevel == before)
                throw new InvalidOperationException($"level {user.levels + 1}: the {(crowdNext ? "crowd" : "weapon")} upgrade did not take {price} of {user.gold} gold");
            crowdNext = !crowdNext;
        }
        return crowdNext;
    }

    // The rating panel may open over the end screen after a win; this player closes it with its cross.
    private static int CloseRating(HeadlessHost host, GameOver over)
    {
        int frames = 0;
        var panel = over.ratePanelGo;
        if (!panel || !panel!.activeInHierarchy) return 0;
        var close = panel.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == "closeBtn")
            ?? throw new InvalidOperationException("the rating panel has no close button");
        frames += Wait(host, () => OnScreen(close.gameObject), 3 * Fps);
        host.Click(close.gameObject);
        frames += 2 + Wait(host, () => !panel.activeInHierarchy, 3 * Fps);
        return frames;
    }

    private static bool OnScreen(GameObject widget)
    {
        var centre = Pointer.CentreOf(widget);
        return centre.X >= 0 && centre.Y >= 0 && centre.X < Screen.width && centre.Y < Screen.height;
    }

    private static Attempt PlayRun(HeadlessHost host, LadderKind ladder, int seed, int level, int tryNo, HumanTiming? timing, TowerInfo tower)
    {
        var user = GameUser.Instance;
        var game = Game.Game.mainGame!;
        var crowd = game.player!;
        int upgrades = user.roleLevel + user.weaponLevel + user.roleCountLevel;
        var (roleLevel, weaponLevel) = (user.roleLevel, user.weaponLevel);
        int goldBefore = user.gold;
        var climber = new RouteClimber(game, timing);
        if (!climber.Start(host))
        {
            // A scatter can close every clean line; the player starts all the same and holds to the top.
            host.Click(game.start_button!);
            climber.Begin();
        }
        if (crowd.mStatus != Player.Status.RUN)
            throw new InvalidOperationException($"level {level + 1}, try {tryNo}: the start button did not start the run");

        int atStart = crowd.activeRoles.Count, atTop = 0, joined = 0;
        int climbFrames = 0, lapFrames = 0, battleFrames = 0, endFrames = 0, frames = 0;
        bool revived = false, tripled = false;
        var over = game.gameOverGo!;
        while (frames < MaxRunFrames)
        {
            // The run: climbing, the finish lap once at the top, the battle from the formation's first blow.
            // After a revival the screen's earlier answer stands until the renewed battle gives its own.
            while ((game.lastOverStatus == null || (revived && game.lastOverStatus == GameOver.OverStatus.REVIVE)) && frames < MaxRunFrames)
            {
                if (crowd.isClimbingTowerWin && atTop == 0) (atTop, joined) = (crowd.activeRoles.Count, crowd.ExtraRole);
                if (!crowd.isClimbingTowerWin) { climber.Press(host); climbFrames++; }
                else
                {
                    host.PointerUp();
                    if (crowd.isBattling || crowd.mStatus == Player.Status.END) battleFrames++;
                    else lapFrames++;
                }
                host.Step();
                frames++;
            }
            host.PointerUp();
            if (game.lastOverStatus != GameOver.OverStatus.REVIVE || !crowd.isClimbingTowerWin || !ladder.WatchesRevive || revived) break;
            // A lost battle, and this player watches the video: the crowd stands up again and the battle goes on.
            int waited = Wait(host, () => over.revive_button!.activeInHierarchy, 5 * Fps);
            host.Click(over.revive_button!);
            revived = true;
            int pressed = Wait(host, () => game.start_button!.activeInHierarchy, 5 * Fps);
            host.Click(game.start_button!);
            endFrames += waited + pressed + 4;
        }
        bool climbed = crowd.isClimbingTowerWin;
        var status = game.lastOverStatus;
        if (status == null || (revived && status == GameOver.OverStatus.REVIVE)) throw new InvalidOperationException($"level {level + 1}, try {tryNo}: undecided after {MaxRunFrames / Fps} s");

        if (status == GameOver.OverStatus.REVIVE)
        {
            // Declined: a fall starts the level over, a lost battle goes on to the consolation screen.
            endFrames += Wait(host, () => over.noThanksGo!.activeInHierarchy, 10 * Fps);
            host.Click(over.noThanksGo!);
            endFrames += 2;
            status = game.lastOverStatus;
        }
        bool won = status == GameOver.OverStatus.NEXT;
        if (climbed && status != GameOver.OverStatus.REVIVE)
        {
            var leave = won ? over.next_button! : over.restart_button!;
            endFrames += Wait(host, () => leave.activeInHierarchy, 5 * Fps);
            if (ladder.TakesTripleGold && over.triple_button!.activeInHierarchy)
            {
                host.Click(over.triple_button);
                endFrames += 2;
                tripled = true;
            }
            // The dead enemies drip their gold and the screen counts it in; a player presses on once it has stopped.
            int stable = 0, last = -1;
            for (int f = 0; f < 20 * Fps && stable < Fps; f++)
            {
                host.Step();
                endFrames++;
                int now = user.gold;
                stable = now == last && now - goldBefore >= crowd.rewardGolds ? stable + 1 : 0;
                last = now;
            }
            endFrames += CloseRating(host, over);
            host.Click(leave);
            endFrames += 2;
        }
        host.Step();
        int lost = climbed ? atStart + joined - atTop : atStart;
        return new Attempt(ladder.Name, seed, level + 1, tryNo, climbed, won, climbFrames / (double)Fps, lapFrames / (double)Fps,
            battleFrames / (double)Fps, endFrames / (double)Fps, user.gold - goldBefore, lost, atStart, climbed ? joined : crowd.ExtraRole,
            revived, tripled, upgrades, roleLevel, weaponLevel, climber.Clean ? climber.Releases : -1, tower.Name, tower.Formation, tower.Generic, tower.GroupEnd);
    }

    private static int Wait(HeadlessHost host, Func<bool> condition, int maxFrames)
    {
        int f = 0;
        while (f < maxFrames && !condition()) { host.Step(); f++; }
        return f;
    }
}
