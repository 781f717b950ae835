using SpireCrowd.Game;
using SpireCrowd.Game.Tests.GameFlow;
using Vector2 = System.Numerics.Vector2;
using SpireCrowd.Platform;

namespace SpireCrowd.Tools.Balance;

/// <summary>
/// One run of one tower through the real main scene, headless: the profile of a ladder rung is stored, the scene
/// loads, the bot waits a moment as a player does and presses start, plans its route from the slot it starts on,
/// plays it column by column through the pointer, and reads the end-of-run screen. A lost run is declined (no video),
/// so the screen pays what it pays without one.
/// </summary>
internal static class TowerRun
{
    private const int Fps = 60;

    /// <summary>How far above the route's feet layer the leader may enter a column before the bot lets it go flat.</summary>
    private const float AheadLayers = 0.3f;

    /// <summary>Tries at a battle before the run counts it as not won.</summary>
    public const int MaxTries = 3;

    private static readonly bool Trace = Environment.GetEnvironmentVariable("BALANCE_TRACE") == "1";

    public static HeadlessHost NewHost(int seed)
    {
        ProcessState.ResetForTests();
        return new HeadlessHost(new PlatformSettings
        {
            Platform = RuntimePlatform.Android,
            DataFolder = Path.Combine(Path.GetTempPath(), "spirecrowd-balance-" + Guid.NewGuid().ToString("N")),
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            Seed = seed,
        });
    }

    public static void Close(HeadlessHost host)
    {
        string data = host.Settings.DataFolder;
        host.Dispose();
        ProcessState.ResetForTests();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    public static RunResult Play(TowerInfo tower, string profile, Rung rung, int seed)
    {
        var host = NewHost(seed);
        try { return PlayIn(host, tower, profile, rung, seed); }
        finally { Close(host); }
    }

    private static RunResult PlayIn(HeadlessHost host, TowerInfo tower, string profile, Rung rung, int seed)
    {
        InitScript.InitAll();
        var user = GameUser.Instance;
        user.levels = tower.Level;
        user.gold = rung.Gold;
        user.roleCount = rung.RoleCount;
        user.roleLevel = rung.RoleLevel;
        user.weaponLevel = rung.WeaponLevel;
        user.roleCountLevel = rung.RoleCountLevel;
        user.helpProgress = 1;
        GameUser.UpgradeParam();

        GameScenes.Register(host.Runtime);
        host.LoadScene(MainScene.BuildIndex);
        host.Step();
        var first = Attempt(host, tower, profile, rung, seed, 1);
        if (first.BattleWon != false) return first with { WonOnTry = first.BattleWon == true ? 1 : 0 };
        // A lost battle is retried as the game lets a player: the survivors keep their wounds and every failure weakens the
        // next formation.
        for (int attempt = 2; attempt <= MaxTries; attempt++)
        {
            var over = Game.Game.mainGame!.gameOverGo!;
            if (Trace) Console.Error.WriteLine($"retry {attempt}: restart shown {over.restart_button!.activeSelf} status {Game.Game.mainGame!.lastOverStatus}");
            if (!over.restart_button!.activeSelf) break;
            host.Click(over.restart_button);
            var again = Attempt(host, tower, profile, rung, seed, attempt);
            if (Trace) Console.Error.WriteLine($"try {attempt}: climbed {again.Climbed} battle {again.BattleWon} fails {Enemies.gameFailCount}");
            if (again.BattleWon == true) return first with { WonOnTry = attempt };
            if (again.BattleWon == null) break;
        }
        return first with { WonOnTry = 0 };
    }

    private static RunResult Attempt(HeadlessHost host, TowerInfo tower, string profile, Rung rung, int seed, int attempt)
    {
        var user = GameUser.Instance;
        var game = Game.Game.mainGame!;
        var crowd = game.player!;
        var level = game.levels!.nowLevel!;
        var danger = ClimbSearch.DangerOf(level);

        // After a failure the upgrade tip opens over the start screen; the bot closes it once its close button shows.
        var tip = game.tipUpgrade;
        if (tip && tip!.gameObject.activeSelf && tip.noThanksGo)
        {
            host.StepUntil(() => tip.noThanksGo!.activeSelf, 5 * Fps);
            host.Click(tip.noThanksGo!);
        }
        // A player looks at the start screen for a moment; the bot then starts from a slot a clean climb leaves from.
        var wait = new Random(seed * 7919 + tower.Number * 31 + attempt);
        host.Step(wait.Next(0, 3 * Fps));
        // Start as the crowd enters a slot a clean climb leaves from, so the columns the bot counts begin where the route's do.
        int idleSlot = Slot(crowd);
        host.StepUntil(() =>
        {
            int now = Slot(crowd);
            if (now == idleSlot) return false;
            idleSlot = now;
            return ClimbSearch.Route(danger, level.towerLen, BodyColumn(now)) is not null;
        }, 12 * Fps);
        host.Click(game.start_button!);
        if (crowd.mStatus != Player.Status.RUN)
            throw new InvalidOperationException($"tower {tower.Number}, try {attempt}: the start button did not start the run");
        int startSlot = Slot(crowd);
        // A careful line first: the search's body leaves the column behind before its head has; the plain one otherwise.
        var route = ClimbSearch.Route(danger, level.towerLen, BodyColumn(startSlot), headBehind: true);
        bool careful = route is not null;
        route ??= ClimbSearch.Route(danger, level.towerLen, BodyColumn(startSlot));
        // The idle roles stand on blocks of their own laid at the start; they are safe, so the route stands.
        var plan = HoldPlan.From(route ?? Enumerable.Repeat(ClimbSearch.Move.Hold, level.towerLen).ToList());
        if (Trace) Console.Error.WriteLine($"start {startSlot} route {string.Join("", route?.Select(m => m.ToString()[0]) ?? [])}");
        int releases = route?.Count(m => m == ClimbSearch.Move.Release) ?? -1;
        int membersAtStart = crowd.activeRoles.Count, membersAtTop = 0, joinedByTop = 0;
        int gold = user.gold;

        HashSet<(int, int)>? traceCells = null;
        int frames = 0, column = 0, lastSlot = startSlot;
        bool held = plan.IsHeld(0);
        // The middle of the screen, where no widget covers the run.
        var spot = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        while (game.lastOverStatus == null && frames < 240 * Fps)
        {
            int slot = Slot(crowd);
            if (slot != lastSlot)
            {
                column++;
                lastSlot = slot;
                // A release over fresh stairs still climbs at walking pace, so the leader can get ahead of the route;
                // it then lets this column go flat and meets the route again.
                held = plan.IsHeld(column) && !(Leader(crowd) is { } l && l.transform.position.Y / Levels.StepHigh >= plan.FeetAt(column) + AheadLayers);
            }
            if (!crowd.isClimbingTowerWin && held) host.PointerDown(spot);
            else host.PointerUp();
            host.Step();
            frames++;
            if (Trace)
            {
                var now = new HashSet<(int, int)>();
                for (int hh = 0; hh < level.towerLen; hh++) for (int cc = 0; cc < 36; cc++) if (danger(hh, cc)) now.Add((hh, cc));
                if (traceCells != null) foreach (var gone in traceCells.Except(now)) Console.Error.WriteLine($"  hit {gone} at col {column} body {BodyColumn(slot)}");
                traceCells = now;
            }
            if (Trace) Console.Error.WriteLine($"f{frames} slot {slot} col {column} held {held} h {crowd.activeRoles.FirstOrDefault()?.transform.position.Y / Levels.StepHigh:0.00} members {crowd.activeRoles.Count} st {crowd.mStatus}");
            if (crowd.isClimbingTowerWin && membersAtTop == 0) (membersAtTop, joinedByTop) = (crowd.activeRoles.Count, crowd.ExtraRole);
        }
        host.PointerUp();
        host.Step();
        double seconds = frames / (double)Fps;
        bool climbed = crowd.isClimbingTowerWin;
        int idle = crowd.ExtraRole;
        var over = game.gameOverGo!;
        var status = game.lastOverStatus;
        string note = status == null ? "undecided after 240 s" : "";
        bool? battleWon = climbed ? status == GameOver.OverStatus.NEXT : null;

        if (status == GameOver.OverStatus.REVIVE)
        {
            // No video: wait for the decline button and take it, as a player without one does.
            host.StepUntil(() => over.noThanksGo!.activeSelf, 10 * Fps);
            if (!climbed)
            {
                int collected = crowd.rewardGolds;
                return new RunResult(tower.Number, profile, seed, startSlot, releases, false, membersAtStart, 0, null,
                    collected, 0, rung.Price, seconds, idle, note) { Careful = careful };
            }
            host.Click(over.noThanksGo!);
        }
        // The dead enemies drip their gold; the screen counts it in. A player presses on once it has stopped.
        int stable = 0, last = -1;
        for (int f = 0; f < 10 * Fps && stable < Fps; f++)
        {
            host.Step();
            int now = crowd.rewardGolds;
            stable = now == last && user.gold - gold == now ? stable + 1 : 0;
            last = now;
        }
        var formation = level.enemyLevel!;
        int formationGold = formation.enemyRows.Sum(r => r.enemyInfos.Sum(e => e.gold));
        return new RunResult(tower.Number, profile, seed, startSlot, releases, climbed, membersAtStart, membersAtTop, battleWon,
            crowd.rewardGolds, formationGold, rung.Price, seconds, idle, note) { LostOnClimb = membersAtStart + joinedByTop - membersAtTop, Careful = careful };
    }

    private static Role? Leader(Player crowd) => crowd.activeRoles.Count > 0 && crowd.activeRoles[0] ? crowd.activeRoles[0] : null;

    /// <summary>
    /// The block column the leader's body is over when the crowd's root is in <paramref name="slot"/>: the blocks of
    /// column r are laid from yaw 10r − 10 to 10r, so a root at yaw 10s to 10s + 10 stands over column s + 1.
    /// </summary>
    public static int BodyColumn(int slot) => (slot + 1) % HoldPlan.Slots;

    /// <summary>The slot under the crowd, from its root's yaw: the crowd runs toward lower slots.</summary>
    public static int Slot(Player crowd)
    {
        float yaw = ((crowd.transform.eulerAngles.Y % 360f) + 360f) % 360f;
        return (int)(yaw / Levels.StepRot) % HoldPlan.Slots;
    }
}
