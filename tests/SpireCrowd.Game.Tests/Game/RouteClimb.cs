using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>Climbs any shipped tower through the pointer with the shared route climber, frame-perfect.</summary>
internal static class RouteClimb
{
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
        var climber = new RouteClimber(game);
        if (!climber.Start(host)) throw new InvalidOperationException("no clean route leaves from any slot of " + game.levels!.nowLevel!.name);
        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        for (int frame = 0; frame < 60 * 120 && !crowd.isClimbingTowerWin && crowd.mStatus == Player.Status.RUN; frame++)
        {
            climber.Press(host);
            host.Step();
        }
        host.PointerUp();
        host.Step();
        return crowd.isClimbingTowerWin;
    }
}
