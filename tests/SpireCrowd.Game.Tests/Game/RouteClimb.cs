using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>
/// Climbs any shipped tower through the pointer: starts as the crowd enters a slot from which the climb search finds
/// a clean route, then holds over the route's held columns and lets go over the others, counting columns by the slot
/// under the crowd. Past the route it holds to the top.
/// </summary>
internal static class RouteClimb
{
    /// <summary>How far above the route's feet layer the leader may enter a column before it is let go flat.</summary>
    private const float AheadLayers = 0.3f;

    /// <summary>The block column under the leader's body when the crowd's root is in <paramref name="slot"/>.</summary>
    public static int BodyColumn(int slot) => (slot + 1) % 36;

    /// <summary>
    /// Climbs as a player keeps trying: a run knocked out on the way is declined and restarted, up to
    /// <paramref name="tries"/> times. Returns the scene's controller of the run that reached the top, or none.
    /// </summary>
    public static Game? ClimbByRoute(this FlowHost flow, Game game, int tries)
    {
        for (int attempt = 1; ; attempt++)
        {
            if (flow.ClimbByRoute(game)) return game;
            if (attempt == tries) return null;
            var over = game.Over();
            var host = flow.Host;
            Assert.True(host.StepUntil(() => over.revive_button!.activeInHierarchy || over.restart_button!.activeInHierarchy, 60 * 10), "no end-of-run screen after a lost climb");
            var before = Game.mainGame;
            if (over.revive_button!.activeInHierarchy)
            {
                Assert.True(host.StepUntil(() => over.noThanksGo!.activeInHierarchy, 60 * 10));
                // Declined on the tower, the level starts over at once.
                host.Click(over.noThanksGo!);
            }
            else host.Click(over.restart_button!);
            Assert.NotSame(before, Game.mainGame);
            game = Game.mainGame!;
        }
    }

    /// <summary>Presses start at a slot a clean climb leaves from and plays the route until the crowd is at the top or out.</summary>
    public static bool ClimbByRoute(this FlowHost flow, Game game)
    {
        var host = flow.Host;
        var crowd = game.Crowd();
        var level = game.levels!.nowLevel!;
        var danger = ClimbSearch.DangerOf(level);
        int idleSlot = MainSceneHost.Slot(crowd);
        bool ready = host.StepUntil(() =>
        {
            int now = MainSceneHost.Slot(crowd);
            if (now == idleSlot) return false;
            idleSlot = now;
            return ClimbSearch.Route(danger, level.towerLen, BodyColumn(now)) is not null;
        }, 60 * 12);
        if (!ready) throw new InvalidOperationException("no clean route leaves from any slot of " + level.name);
        host.Click(game.start_button!);
        Assert.Equal(Player.Status.RUN, crowd.mStatus);

        int start = MainSceneHost.Slot(crowd);
        var route = ClimbSearch.Route(danger, level.towerLen, BodyColumn(start), headBehind: true)
            ?? ClimbSearch.Route(danger, level.towerLen, BodyColumn(start))!;
        int column = 0, lastSlot = start;
        bool held = Held(route, 0);
        for (int frame = 0; frame < 60 * 120 && !crowd.isClimbingTowerWin && crowd.mStatus == Player.Status.RUN; frame++)
        {
            int slot = MainSceneHost.Slot(crowd);
            if (slot != lastSlot)
            {
                column++;
                lastSlot = slot;
                // A release over fresh stairs still climbs, so the leader can get ahead of the route: it goes flat
                // for a column and meets the route again.
                var leader = crowd.activeRoles.Count > 0 ? crowd.activeRoles[0] : null;
                bool ahead = leader && leader!.transform.position.Y / Levels.StepHigh >= FeetAt(route, column) + AheadLayers;
                held = Held(route, column) && !ahead;
            }
            if (held) host.PointerDown(MainSceneHost.OpenScreen);
            else host.PointerUp();
            host.Step();
        }
        host.PointerUp();
        host.Step();
        return crowd.isClimbingTowerWin;
    }

    private static bool Held(List<ClimbSearch.Move> route, int column) => column >= route.Count || route[column] == ClimbSearch.Move.Hold;

    private static int FeetAt(List<ClimbSearch.Move> route, int column)
    {
        int h = 0;
        for (int i = 0; i < column && i < route.Count; i++) if (route[i] == ClimbSearch.Move.Hold) h++;
        return column > route.Count ? h + column - route.Count : h;
    }
}
